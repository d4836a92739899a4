using System.Collections;
using Nebula.Engine;

namespace Nebula.Game.Battle.Hud;

/// <summary>Every sprite of one figure: the super look, the hit flash colour, the death fade and the revival.</summary>
public class CharacterSpritesManager : Behaviour
{
    public const float FadeSeconds = 0.75f;

    internal Color _hitColor = new(1f, 0.45f, 0.45f);
    internal Color _deadColor = new(0.2f, 0.2f, 0.25f, 0f);
    internal Material? _superMat;
    internal List<SpriteRenderer> _sprites = new();
    internal Coroutine? _crDie;
    internal Color _startColor = Color.white;

    protected override void Start() => CheckSprites(transform);

    /// <summary>Collects every sprite below <paramref name="root"/>, depth first in child order.</summary>
    public void CheckSprites(Transform root)
    {
        _sprites.Clear();
        Collect(root);
        if (_sprites.Count > 0) _startColor = _sprites[0].color;
    }

    private void Collect(Transform t)
    {
        var sr = t.GetComponent<SpriteRenderer>();
        if (sr != null) _sprites.Add(sr);
        for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    public void LoadSuper() => StartCoroutine(CrLoadSuper());

    private IEnumerator CrLoadSuper()
    {
        yield return null; // the sprites are collected at Start
        foreach (var s in _sprites)
            if (s != null) s.material = _superMat;
    }

    public void Die()
    {
        if (_crDie != null) StopCoroutine(_crDie);
        _crDie = StartCoroutine(CrDie());
    }

    private IEnumerator CrDie()
    {
        var from = _sprites.Count > 0 && _sprites[0] != null ? _sprites[0].color : _startColor;
        var t = 0f;
        while (t < FadeSeconds)
        {
            // One sprite per frame; the fade time moves on after each full pass.
            foreach (var s in _sprites)
            {
                if (s != null) s.color = Color.Lerp(from, _deadColor, t / FadeSeconds);
                yield return null;
            }
            if (_sprites.Count == 0) yield return null;
            t += Time.deltaTime;
        }
        foreach (var s in _sprites)
            if (s != null) s.color = _deadColor;
        _crDie = null;
    }

    public void Revive()
    {
        if (_crDie != null) StopCoroutine(_crDie);
        _crDie = null;
        foreach (var s in _sprites)
            if (s != null) s.color = _startColor;
    }
}
