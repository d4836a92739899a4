/*
 * Picks a sprite from the share of duration that has passed, and at the end destroys the object
 * or, with destroyAtEnd off, leaves the last sprite showing.
 */
using Nebula.Engine;

namespace Nebula.Game.Effects;

/// <summary>Plays a row of sprites once (explosion frames), then removes its object.</summary>
public class SpriteFlipbook : Behaviour
{
    internal Sprite?[] frames = Array.Empty<Sprite?>();
    internal float duration = 0.5f;
    internal bool destroyAtEnd = true;
    internal float elapsed;
    private SpriteRenderer? _sr;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= duration)
        {
            if (destroyAtEnd) Destroy(gameObject);
            return;
        }
        if (_sr == null || frames.Length == 0) return;
        // With 8 frames over 0.55 s, 0.3 s gives 4.36, so frame 4 shows.
        var i = Math.Clamp((int)(elapsed / duration * frames.Length), 0, frames.Length - 1);
        _sr.sprite = frames[i];
    }
}
