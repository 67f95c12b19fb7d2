using Korvalis.Platform.Cloud;

namespace Korvalis.Platform.Remote;

/// <summary>
/// Sign-in to the server backend: a credential is accepted when it carries the id token the
/// server games service gave this run, and the cloud account is the device's server account.
/// </summary>
internal sealed class ServerCloudAuth(ServerGamesService games) : ICloudAuth
{
    private volatile CloudUser? m_User;

    public CloudUser? CurrentUser => m_User;

    public async Task<CloudUser> SignInWithCredentialAsync(Credential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        var player = await games.VerifyIdTokenAsync(credential.IdToken).ConfigureAwait(false)
            ?? throw new UnauthorizedAccessException("The credential was not issued by the games service of this run.");
        var user = new CloudUser(player.PlayerId, player.DisplayName, "", "");
        m_User = user;
        return user;
    }

    public void SignOut() => m_User = null;
}
