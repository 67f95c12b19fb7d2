namespace Korvalis.Services;

/// <summary>The outcome of a sign-in.</summary>
public sealed class LoginResult
{
    /// <summary>The player is signed in to the games service and to the cloud backend.</summary>
    public bool isSuccess;

    /// <summary>The signed-in account's cloud profile record has at least one child.</summary>
    public bool alreadyHasData;

    /// <summary>A cloud account was already signed in; nothing was done and the record was not looked at.</summary>
    public bool alreadyLoggedin;
}
