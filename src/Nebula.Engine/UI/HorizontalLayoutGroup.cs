/*
 * Sets the inherited layout's main axis to horizontal.
 */
namespace Nebula.Engine.UI;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Same numbering as RectTransform.Axis, where Horizontal is 0.
    /// </summary>
    protected override int MainAxis => 0;
}
