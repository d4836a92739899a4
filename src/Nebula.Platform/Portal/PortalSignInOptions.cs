using Nebula.Engine;

namespace Nebula.Platform.Portal;

public sealed class PortalSignInOptions
{
    /// <summary>The portal's base URL (the game server's, which hosts the portal endpoints under "/portal/").</summary>
    public string BaseUrl { get; set; } = "";

    /// <summary>Where the account is kept.</summary>
    public string DataFolder { get; set; } = "";

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(8);

    public DevLog? Log { get; set; }
}
