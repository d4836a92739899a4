namespace Nebula.Engine.UI;

/// <summary>Called every frame on the selected object (typing into a focused field).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
