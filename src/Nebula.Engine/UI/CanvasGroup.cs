namespace Nebula.Engine.UI;

/// <summary>Fades a subtree and switches its pointer interaction as a whole (panels, fades, blockers).</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); }
    /// <summary>False: selectables below report not interactable.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>False: graphics below are invisible to the pointer.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>True: groups above this one have no effect below it.</summary>
    public bool ignoreParentGroups { get; set; }
}
