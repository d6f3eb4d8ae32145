namespace Tolvenmark.Game.Client.Platform;

using Tolvenmark.Engine;

/// <summary>
/// The desktop stand-in for the phone's sign-in service: a fixed local identity that signs in
/// at once. <see cref="ForThisUser"/> makes the identity of the person logged in on this machine.
/// </summary>
public sealed class LocalSignInService : IPlayerSignInService
{
    bool signedIn;

    public LocalSignInService(string id, string userName, string displayName, string email)
    {
        this.id = id;
        this.userName = userName;
        this.displayName = displayName;
        this.email = email;
    }

    public static LocalSignInService ForThisUser()
    {
        string user = Environment.UserName;
        string machine = Environment.MachineName;
        return new LocalSignInService("local_" + user + "_" + machine, user, user, user + "@" + machine);
    }

    /// <summary>When false, every authentication fails (a refused sign-in).</summary>
    public bool accepts { get; set; } = true;
    public bool debugLog { get; private set; }
    public bool initialized { get; private set; }
    public bool activated { get; private set; }

    public void Configure(bool debugLog) => this.debugLog = debugLog;
    public void Initialize() => initialized = true;
    public void Activate() => activated = true;

    public void Authenticate(bool silent, Action<bool> completed)
    {
        signedIn = accepts && initialized;
        if (debugLog) Log.Info($"local sign-in ({(silent ? "silent" : "interactive")}): {(signedIn ? "signed in" : "refused")}");
        completed(signedIn);
    }

    public void SignOut() => signedIn = false;

    public bool IsAuthenticated => signedIn;
    public string id { get; }
    public string userName { get; }
    public string displayName { get; }
    public string email { get; }
}
