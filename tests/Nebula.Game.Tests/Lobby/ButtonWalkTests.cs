using Nebula.Engine;
using Nebula.Engine.UI;
using Nebula.Game.Shell;

namespace Nebula.Game.Tests.Lobby;

/// <summary>
/// Presses every button of every lobby screen and of each screen they lead to, one press per fresh start, and
/// fails on any that opens a placeholder or answers "coming soon".
/// </summary>
public sealed class ButtonWalkTests
{

    private static readonly string[] Screens =
        SceneNames.Menu.Concat(new[] { SceneNames.Profile, SceneNames.Statistics, SceneNames.Shop, SceneNames.SpecialsSelector, SceneNames.CrisisSelector }).ToArray();

    private static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var x = t; x != null; x = x.parent) parts.Add(x.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static LobbyHost Open(string scene)
    {
        var lobby = new LobbyHost(record: d => d.userLevel = 12);
        return lobby.Open(scene);
    }

    private static List<string> Buttons(LobbyHost lobby) =>
        EngineObject.FindObjectsOfType<Button>()
            .Where(b => b.isActiveAndEnabled && b.interactable && b.gameObject.activeInHierarchy)
            .Select(b => PathOf(b.transform)).Distinct().ToList();

    /// <summary>
    /// The placeholder screen, or the lobby's "Coming Soon..." for a button without its screen. The game's own
    /// answers for what it does not offer (the other special modes' "Coming soon...") are not placeholders.
    /// </summary>
    private static bool ShowsPlaceholder(LobbyHost lobby) =>
        EngineObject.FindObjectsOfType<Text>().Any(t => t.gameObject.activeInHierarchy && t.gameObject.name == "Caption" && t.text == "Coming soon...")
        || (lobby.Advice.Contains("Coming Soon...") && EngineObject.FindObjectsOfType<Nebula.Game.Shell.Lobby.ComingSoon>().Count > 0);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void No_button_leads_to_a_placeholder(string screen)
    {
        List<string> paths;
        using (var first = Open(screen)) paths = Buttons(first);
        Assert.NotEmpty(paths);
        var wrong = new List<string>();
        foreach (var path in paths)
        {
            using var lobby = Open(screen);
            var button = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => PathOf(b.transform) == path);
            if (button == null) continue;
            button.onClick.Invoke();
            lobby.StepSeconds(1.5f);
            if (!ShowsPlaceholder(lobby)) continue;
            wrong.Add($"{screen}: {path} -> {lobby.Scene}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    public static IEnumerable<object[]> ScreenNames() => Screens.Select(s => new object[] { s });
}
