using System.Collections;
using Nebula.Engine;
using Nebula.Engine.UI;

namespace Nebula.Game.Effects;

/// <summary>A sprite's colour swings from one colour to the other and back, endlessly.</summary>
public class AutoSpriteColor : Behaviour
{
    internal SpriteRenderer? _spriteR;
    /// <summary>An interface picture swings the same way when there is no sprite renderer.</summary>
    internal Graphic? _graphic;
    internal Color _c1 = Color.white;
    internal Color _c2 = Color.grey;
    internal float _duration = 1f;

    protected override void Start()
    {
        _spriteR ??= GetComponent<SpriteRenderer>();
        if (_spriteR == null) _graphic ??= GetComponent<Graphic>();
        StartCoroutine(CrSwing());
    }

    private IEnumerator CrSwing()
    {
        var (from, to) = (_c1, _c2);
        while (true)
        {
            for (var elapsed = 0f; elapsed < _duration; elapsed += Time.deltaTime)
            {
                Paint(Color.Lerp(from, to, elapsed / _duration));
                yield return null;
            }
            Paint(to);
            (from, to) = (to, from);
        }
    }

    private void Paint(Color c)
    {
        if (_spriteR != null) _spriteR.color = c;
        else if (_graphic != null) _graphic.color = c;
    }
}
