/*
 * Lists the music tracks and effects as WAV assets whose bytes are rendered only when Build is
 * called, so Catalog can enumerate them for both the file list and the manifest without
 * synthesising any sound.
 */
using Nebula.ContentGen.Core;

namespace Nebula.ContentGen.Audio;

public static class SoundBank
{
    public static IEnumerable<Asset> Assets()
    {
        foreach (var t in new[] { Music.Lobby, Music.Configuration, Music.Combat })
        {
            var tt = t;
            yield return new Asset("Music/" + t.Name, "wav", () => Music.Render(tt));
        }
        foreach (var n in Sfx.Game) { var nn = n; yield return new Asset("Audio/" + n, "wav", () => Sfx.Render(nn)); }
        foreach (var n in Sfx.Ui) { var nn = n; yield return new Asset("Audio/UI/" + n, "wav", () => Sfx.Render(nn)); }
        foreach (var n in Sfx.Battle) { var nn = n; yield return new Asset("Audio/Vezo/" + n, "wav", () => Sfx.Render(nn)); }
    }
}
