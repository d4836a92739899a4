namespace Nebula.Platform;

/// <summary>
/// The publisher portal's sign-in as the boot screen uses it: start once, poll <see cref="IsSignedIn"/>,
/// ask for the profile and get the answer later. Answers are delivered on the game's main thread
/// (an implementation queues them and hands them out from <see cref="Pump"/>, which the frame loop calls).
/// </summary>
public interface ISignInService
{
    /// <summary>Starts the service: signs in silently with a stored account, or offers the portal's sign-in dialog.</summary>
    void Start();

    /// <summary>A signed-in user is known.</summary>
    bool IsSignedIn { get; }

    /// <summary>Asks for the signed-in user's profile; <paramref name="onAnswer"/> runs later on the main thread.</summary>
    void RequestProfile(Action<ProfileAnswer> onAnswer);

    /// <summary>The session token for game server requests ("Authorization: Bearer ..."); null until signed in.</summary>
    string? SessionToken { get; }

    /// <summary>Ends the session on the portal and forgets the stored account on this device.</summary>
    void LogOut();

    /// <summary>Delivers finished answers; called once per frame on the main thread.</summary>
    void Pump();
}

/// <summary>A profile answer: the web status code and the body, a JSON <see cref="Nebula.Contracts.ProfileListDto"/>.</summary>
public sealed record ProfileAnswer(int StatusCode, string Body)
{
    public bool Succeeded => StatusCode is >= 200 and < 300;
}
