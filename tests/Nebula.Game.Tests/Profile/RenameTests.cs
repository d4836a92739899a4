/*
 * Drives the profile screen's rename and log-out panels inside a lobby host and checks the record,
 * gems and save file they leave behind. Open builds a lobby around a known record and shows the
 * rename panel; Rename then types a name and confirms it. The caller owns the returned lobby and
 * must dispose it.
 */
using Nebula.Game.Data;
using Nebula.Game.Shell;
using Nebula.Game.Shell.Profile;
using Nebula.Game.Tests.Lobby;
using Nebula.Engine;

namespace Nebula.Game.Tests.Profile;

public sealed class RenameTests
{
    /// <summary>
    /// By default customName starts equal to userName, the state in which the first rename is
    /// offered for 0 gems.
    /// </summary>
    private static (LobbyHost lobby, NameChanger changer) Open(int gems, string customName = "Kira")
    {
        var lobby = new LobbyHost(record: d =>
        {
            d.userName = "Kira";
            d.customName = customName;
            d.gems = gems;
        }).Open(SceneNames.Profile);
        var changer = lobby.Host.Get<NameChanger>("Canvas/PlayerPanel/NameChanger", includeInactive: true);
        changer.SetPanel(true);
        return (lobby, changer);
    }

    /// <summary>
    /// The typing must come first: ConfirmChange takes no name and acts on the last input.
    /// </summary>
    private static void Rename(NameChanger changer, string name)
    {
        changer.OnChangeInput(name);
        changer.ConfirmChange();
    }

    [Fact]
    public void The_first_rename_is_free_then_it_costs_50_gems_and_49_is_not_enough()
    {
        var (lobby, changer) = Open(gems: 0);
        using var _ = lobby;
        Assert.Equal("0", changer._priceText!.text);
        Rename(changer, "Nova");
        Assert.Equal(("Nova", "Kira", 0), (lobby.Data.customName, lobby.Data.userName, lobby.Data.gems));
        Assert.False(changer._canvas!.activeSelf);
        Assert.Equal(1, lobby.DirectSaves);
        Assert.StartsWith("Nova", lobby.Host.Get<ProfileController>("Canvas")._userName!.text);

        // The successful rename closed the panel, so it is opened again before the new price is
        // read. userName stayed Kira while customName became Nova.
        changer.SetPanel(true);
        Assert.Equal("50", changer._priceText.text);
        lobby.Data.gems = 49;
        Rename(changer, "Orion");
        Assert.Equal(NameChanger.NoGems, lobby.Advice.Last());
        Assert.Equal(("Nova", 49), (lobby.Data.customName, lobby.Data.gems));

        // Exactly the price is enough: 50 - 50 leaves 0. The panel is not reopened here, so a
        // refusal must leave it able to confirm again.
        lobby.Data.gems = 50;
        Rename(changer, "Orion");
        Assert.Equal(("Orion", 0), (lobby.Data.customName, lobby.Data.gems));
    }

    /// <summary>
    /// Twelve_chars has 12 characters, which is already too long, and the padded Kira counts as the
    /// same name as the bare one. The 500 gems rule out a refusal over the price.
    /// </summary>
    [Theory]
    [InlineData("Kira", NameChanger.SameName)]               // the current name costs nothing
    [InlineData("  Kira  ", NameChanger.SameName)]
    [InlineData("Twelve_chars", PlayerNames.TooLong)]
    [InlineData("Ki,ra", PlayerNames.BadCharacters)]          // the server's replies split on , ? | ~
    [InlineData("Ki|ra", PlayerNames.BadCharacters)]
    public void Names_the_server_could_not_take_are_refused_with_a_message(string name, string advice)
    {
        var (lobby, changer) = Open(gems: 500, customName: "Kira");
        using var _ = lobby;
        Rename(changer, name);
        Assert.Equal(advice, lobby.Advice.Last());
        Assert.Equal(("Kira", 500), (lobby.Data.customName, lobby.Data.gems));
        Assert.Equal(0, lobby.DirectSaves);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Ab", false)]
    [InlineData("Abc", true)]
    public void Confirm_is_enabled_from_three_characters(string typed, bool enabled)
    {
        var (lobby, changer) = Open(gems: 0);
        using var _ = lobby;
        changer.OnChangeInput(typed);
        Assert.Equal(enabled, changer._confirmButton!.interactable);
    }
}

public sealed class LogOutTests
{
    [Fact]
    public void Without_the_server_holding_the_record_log_out_says_the_progress_will_be_lost_and_asks_again()
    {
        using var lobby = new LobbyHost().Open(SceneNames.Profile);
        var panel = lobby.Host.Get<LogOutPanel>("Popups/LogOutPanel", includeInactive: true);
        panel.Open();
        lobby.StepSeconds(0.5f);
        Assert.Equal(LogOutPanel.UnsavedText, panel._body!.text);
        Assert.Equal("Log out anyway", panel._confirmLabel!.text);
        Assert.True(File.Exists(SaveDataController.FilePath));
        panel.Close();
        Assert.False(panel._panel!.activeSelf);
        Assert.True(File.Exists(SaveDataController.FilePath));
        Assert.False(lobby.Host.Context.App.QuitRequested);

        // The first pass was cancelled and kept the file; this one confirms, which deletes the
        // file and asks the app to quit.
        panel.Open();
        lobby.StepSeconds(0.5f);
        panel.Confirm();
        Assert.False(File.Exists(SaveDataController.FilePath));
        Assert.True(lobby.Host.Context.App.QuitRequested);
        // Nothing puts the record back while the game closes.
        SaveDataController.SaveToFile();
        // Flushing forces out a save that is still waiting, so the file is not missing merely
        // because a write is late.
        SaveDataController.FlushPendingSave();
        Assert.False(File.Exists(SaveDataController.FilePath));
    }
}
