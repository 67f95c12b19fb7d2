/*
 * Signs a player in by having the games service verify the token, then finding or creating the
 * player's account row on the SQLite worker. The account reaches CurrentUser once both steps
 * succeed. The signed-in state lives in memory, so a new instance starts signed out even though
 * its accounts persist.
 */
using System.Security.Cryptography;
using Korvalis.Platform.GamesService;
using Korvalis.Platform.Storage;

namespace Korvalis.Platform.Cloud;

/// <summary>
/// Authentication of the embedded backend: a credential is accepted only when the games
/// service confirms its id token; each games-service player gets one cloud account, kept
/// in the platform database.
/// </summary>
public sealed class LocalCloudAuth : ICloudAuth, IDisposable
{
    private readonly SqliteWorker m_Worker;
    /// <summary>
    /// Called at each sign-in, so the games service is looked up then and not when this object is
    /// built.
    /// </summary>
    private readonly Func<IGamesService> m_GamesService;
    /// <summary>
    /// Volatile because sign-in sets it from a continuation that may run on another thread than the
    /// readers of CurrentUser.
    /// </summary>
    private volatile CloudUser? m_User;

    public LocalCloudAuth(string file, Func<IGamesService> gamesService)
    {
        m_GamesService = gamesService ?? throw new ArgumentNullException(nameof(gamesService));
        m_Worker = new SqliteWorker(file, "cloud-auth");
    }

    public CloudUser? CurrentUser => m_User;

    public async Task<CloudUser> SignInWithCredentialAsync(Credential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        // A null player becomes an exception before any database work, and an account signed in
        // earlier stays current.
        var player = await m_GamesService().VerifyIdTokenAsync(credential.IdToken).ConfigureAwait(false)
            ?? throw new UnauthorizedAccessException("The credential was not issued by the games service or has expired.");
        var user = await m_Worker.Run(connection =>
        {
            using (var insert = connection.CreateCommand())
            {
                // For a known player the insert is ignored and the new id discarded; the select
                // below then returns the stored row, so the user id stays stable and a changed
                // display name is not picked up.
                insert.CommandText = "INSERT OR IGNORE INTO accounts (provider_id, user_id, display_name, email, phone) VALUES ($p, $u, $n, '', '')";
                insert.Parameters.AddWithValue("$p", player.PlayerId);
                insert.Parameters.AddWithValue("$u", NewUserId());
                insert.Parameters.AddWithValue("$n", player.DisplayName);
                insert.ExecuteNonQuery();
            }
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT user_id, display_name, email, phone FROM accounts WHERE provider_id = $p";
            select.Parameters.AddWithValue("$p", player.PlayerId);
            using var reader = select.ExecuteReader();
            reader.Read();
            return new CloudUser(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3));
        }).ConfigureAwait(false);
        m_User = user;
        return user;
    }

    public void SignOut() => m_User = null;

    public void Dispose() => m_Worker.Dispose();

    // Account ids are 28 letters and digits, like those of hosted backends.
    private static string NewUserId()
    {
        const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return string.Create(28, 0, static (span, _) =>
        {
            // GetInt32 excludes its upper bound, so with 62 characters the index runs from 0 to
            // 61.
            for (int i = 0; i < span.Length; i++)
                span[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        });
    }
}
