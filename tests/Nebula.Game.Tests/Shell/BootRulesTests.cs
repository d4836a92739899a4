/*
 * Checks two pure helpers of the boot screen: whether the app is older than the server's version,
 * and the loading caption. Version text that cannot be read counts as not outdated.
 */
using Nebula.Game.Shell.Boot;

namespace Nebula.Game.Tests.Shell;

public class BootRulesTests
{
    [Theory]
    [InlineData("1.5", "1.12", false)] // a one-digit minor counts tenfold: 50 against 12
    [InlineData("1.5", "1.60", true)]
    [InlineData("2.5", "1.60", true)]  // a newer major does not excuse a smaller minor
    [InlineData("1.0", "1.0", false)]
    [InlineData("1.0", "2.0", true)]
    [InlineData("1.10", "1.10", false)]
    [InlineData("1.0", "garbage", false)]
    [InlineData("1.0", "", false)]
    public void VersionComparison(string app, string server, bool outdated) =>
        Assert.Equal(outdated, VersionCheck.IsOutdated(app, server));

    /// <summary>
    /// Percentages have at least two digits and are rounded, not cut: 0.425 gives 43%.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading... 00%")]
    [InlineData(0.07f, "Loading... 07%")]
    [InlineData(0.425f, "Loading... 43%")]
    [InlineData(1f, "Loading... 100%")]
    public void LoadBarText(float fill, string text) => Assert.Equal(text, VersionCheck.LoadingText(fill));
}
