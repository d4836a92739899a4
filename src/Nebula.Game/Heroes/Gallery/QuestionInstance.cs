using System.Collections;
using System.Numerics;
using Nebula.Engine;

namespace Nebula.Game.Heroes.Gallery;

/// <summary>A decorative question mark that turns over now and then: normal for 1 s, mirrored for 2 s, normal for 2 s, ...</summary>
public sealed class QuestionInstance : Behaviour
{
    protected override void Start() => StartCoroutine(CrFlip());

    private IEnumerator CrFlip()
    {
        SetMirrored(false);
        yield return new WaitForSeconds(1f);
        var mirrored = true;
        while (true)
        {
            SetMirrored(mirrored);
            yield return new WaitForSeconds(2f);
            mirrored = !mirrored;
        }
    }

    private void SetMirrored(bool on)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(on ? -Math.Abs(s.X) : Math.Abs(s.X), s.Y, s.Z);
    }
}
