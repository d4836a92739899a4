using System.Numerics;
using Nebula.Engine;
using Nebula.Game.Data;
using Nebula.Game.Shell;

namespace Nebula.Game.Economy;

/// <summary>
/// Counts the minutes of active play for the whole run. Any input counts: a mouse button, a key (gamepad buttons
/// arrive as keys), the wheel, the stick or the pointer moving; a minute without any stops the count until the next.
/// A new whole minute beyond the stored minutes is announced and stored.
/// </summary>
public sealed class PlayedTimeCounter : PersistentSingleton<PlayedTimeCounter>
{
    public const float AwayAfter = 60f;

    internal float _timePlayed;
    internal float _afkTime;
    internal int _playedMins;

    /// <summary>The run's counter, or null.</summary>
    public static PlayedTimeCounter? TimeCounter => Instance;

    protected override void Awake()
    {
        if (!KeepFirstInstance()) return;
        _playedMins = SaveDataController.GetPlayedMins();
        _timePlayed = 0;
    }

    public int GetCurrentPlayedMins() => _playedMins;

    protected override void Update()
    {
        if (AnyInput()) _afkTime = 0;
        var dt = Time.unscaledDeltaTime;
        _afkTime += dt;
        if (_afkTime > AwayAfter) return;
        _timePlayed += dt;
        // Whole minutes: the stored value moves once a minute, not on every frame of it.
        var whole = (int)(_timePlayed / 60f);
        if (whole <= _playedMins) return;
        _playedMins = whole;
        GameEvents.OnMinutePlayed.Raise(whole);
        SaveDataController.SetPlayedMins(whole);
    }

    private static bool AnyInput()
    {
        var input = InputSystem.Of(World.Current);
        if (input == null) return false;
        var now = input.Current;
        var before = input.Previous;
        return now.Button0 || now.Button1 || now.Button2 || now.Keys is { Count: > 0 } || !string.IsNullOrEmpty(now.Text)
            || now.Scroll != 0 || now.Stick.LengthSquared() > 0.04f
            || (now.PointerPresent && before.PointerPresent && Vector2.DistanceSquared(now.Pointer, before.Pointer) > 1f);
    }
}
