namespace Nebula.Engine;

/// <summary>
/// A behaviour of which one live instance exists per game context and survives scene loads: the first one to wake
/// is kept (detached from its parent unless <see cref="DetachFromParent"/> says otherwise); a later one, such as the
/// copy a scene brings along, destroys its own object.
/// <para>A subclass with more to do on waking overrides <c>Awake</c> and goes on only when
/// <see cref="KeepFirstInstance"/> returns true.</para>
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>
{
    private sealed class Holder
    {
        public T? Instance;
    }

    private static readonly ContextStatic<Holder> Slot = new(static () => new Holder());

    /// <summary>The kept instance of the current context; null when there is none or it was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var instance = Slot.ValueOrNull?.Instance;
            return instance != null ? instance : null;
        }
    }

    /// <summary>Whether the kept instance leaves its parent to become a root of its own.</summary>
    protected virtual bool DetachFromParent => true;

    protected override void Awake() => KeepFirstInstance();

    /// <summary>Keeps this one as the instance, or destroys its object when another is alive. True when kept.</summary>
    protected bool KeepFirstInstance()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            Destroy(gameObject);
            return false;
        }
        Slot.Value.Instance = (T)this;
        if (DetachFromParent) transform.SetParent(null);
        DontDestroyOnLoad(gameObject);
        return true;
    }

    /// <summary>Stops being the instance at once, before the end-of-frame destroy (so a replacement may wake this frame).</summary>
    protected void ReleaseInstance()
    {
        var holder = Slot.ValueOrNull;
        if (holder != null && ReferenceEquals(holder.Instance, this)) holder.Instance = null;
    }

    protected override void OnDestroy() => ReleaseInstance();
}
