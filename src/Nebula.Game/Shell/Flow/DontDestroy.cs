using Nebula.Engine;

namespace Nebula.Game.Shell.Flow;

/// <summary>Keeps its object across scene changes; a second one arriving with a new scene removes itself.</summary>
public sealed class DontDestroy : Behaviour
{
    private const string Key = "Nebula.Game.Shell.DontDestroy";

    protected override void Awake()
    {
        var existing = GameContext.Current.Statics.GetValueOrDefault(Key) as DontDestroy;
        if (existing != null && existing != this)
        {
            Destroy(gameObject);
            return;
        }
        GameContext.Current.Statics[Key] = this;
        DontDestroyOnLoad(gameObject);
    }
}

/// <summary>A spinner: turns its object 10 degrees clockwise every frame, whatever the frame time.</summary>
public sealed class Loading : Behaviour
{
    protected override void Update() => transform.Rotate(-10f);
}
