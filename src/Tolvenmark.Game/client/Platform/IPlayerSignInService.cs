namespace Tolvenmark.Game.Client.Platform;

/// <summary>
/// The platform's player sign-in service. Authentication completes through the callback with
/// success or failure; a silent one shows no dialogue.
/// </summary>
public interface IPlayerSignInService
{
    /// <summary>Sets up the service with its default configuration; debugLog turns its own log on.</summary>
    void Configure(bool debugLog);
    void Initialize();
    void Activate();
    void Authenticate(bool silent, Action<bool> completed);
    void SignOut();
    bool IsAuthenticated { get; }
    string id { get; }
    string userName { get; }
    string displayName { get; }
    string email { get; }
}
