namespace Korvalis.Server;

/// <summary>
/// The server's settings, read from the "Korvalis" section of the configuration (appsettings,
/// environment variables such as Korvalis__OperatorKey, or the command line). The secrets
/// (the connection string's password, the operator key, the session key) are never logged.
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Korvalis";

    /// <summary>The Npgsql connection string of the PostgreSQL database.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>
    /// An optional Npgsql connection string for reads that may lag (the configuration, the
    /// leaderboards), usually naming PostgreSQL replicas; the primary answers them when empty.
    /// </summary>
    public string ReadConnectionString { get; set; } = "";

    /// <summary>The key operators present in the "X-Operator-Key" header; empty turns the operator routes off.</summary>
    public string OperatorKey { get; set; } = "";

    /// <summary>Base64 of at least 32 random bytes; every copy of the server serving one database needs the same key.</summary>
    public string SessionKey { get; set; } = "";

    /// <summary>How long a session token is good for.</summary>
    public int SessionMinutes { get; set; } = 15;

    /// <summary>The largest request body accepted.</summary>
    public long MaxRequestBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// The boards that take a score only with the replay of its run, which the server plays back
    /// before it stores the score (proven) with its replay; the game's event board by default.
    /// Scores on other boards are stored unproven, without a replay.
    /// </summary>
    public string[] ProvenBoards { get; set; } = ["korvalis.leaderboard.event_level_leaderboard"];

    /// <summary>
    /// The boards that take scores besides <see cref="ProvenBoards"/>, unproven. A score on any
    /// other board is refused, so players cannot make boards of their own.
    /// </summary>
    public string[] Boards { get; set; } = [];

    /// <summary>The largest score a board takes: a day in milliseconds, far above any run of the event level.</summary>
    public long MaxScore { get; set; } = 24L * 60 * 60 * 1000;

    /// <summary>The largest a player's record may grow, in bytes of its paths and values together.</summary>
    public long MaxRecordBytes { get; set; } = 256 * 1024;

    /// <summary>
    /// The largest replay a score may come with, in bytes. A frame whose bar move and frame time
    /// both changed takes about 11 bytes, so 1 MiB holds some 26 minutes of a bar moved in every
    /// frame (the bot's eleven-minute event runs take about 41 KB). A score's request may be as
    /// large as this in Base64, beyond <see cref="MaxRequestBytes"/>, on the proven boards only.
    /// </summary>
    public int MaxReplayBytes { get; set; } = 1024 * 1024;

    /// <summary>The largest request body a score on a proven board may have: its replay in Base64 and a little more.</summary>
    internal long MaxScoreRequestBytes => Math.Max(MaxRequestBytes, ((MaxReplayBytes + 2L) / 3 * 4) + 1024);

    /// <summary>Replays one copy of the server plays back at once; more wait for a turn.</summary>
    public int ReplayChecks { get; set; } = 2;

    /// <summary>
    /// Real seconds a replay check may play before the score is answered "try again" (a run of
    /// an hour, the longest a proof plays, takes about two). With <see cref="ReplayWaitSeconds"/>
    /// it stays below the game's request timeout of 5 s, so the game never leaves a check it asked for.
    /// </summary>
    public double ReplayCheckSeconds { get; set; } = 3;

    /// <summary>Real seconds a score waits for a replay check's turn before it is answered "try again".</summary>
    public double ReplayWaitSeconds { get; set; } = 1.5;

    /// <summary>
    /// Scores on proven boards one player may have checked a minute, on one copy of the server;
    /// one player's scores are also checked one at a time, so one account cannot fill the checks.
    /// </summary>
    public int ProofsPerPlayerPerMinute { get; set; } = 6;

    /// <summary>Whether the replay checks are made and warmed up (about a minute of the game played in each) as the server starts, so the first scores are checked at full speed.</summary>
    public bool WarmReplayChecks { get; set; } = true;

    /// <summary>Requests per second a signed-in player may make, on average, to one copy of the server.</summary>
    public int PlayerRequestsPerSecond { get; set; } = 20;

    /// <summary>Requests a signed-in player may make at once before the average applies.</summary>
    public int PlayerBurst { get; set; } = 60;

    /// <summary>Wrong guesses a link code takes before it is void.</summary>
    public int LinkGuessesPerCode { get; set; } = 5;

    /// <summary>Wrong link-code guesses an hour on the codes of one account, after which its codes join no device for the rest of the hour.</summary>
    public int LinkGuessesPerAccount { get; set; } = 10;

    /// <summary>Wrong link-code guesses an hour from one address, after which it may send no link code for the rest of the hour.</summary>
    public int LinkGuessesPerAddress { get; set; } = 20;

    /// <summary>Requests per minute one address may make to the routes that start a session (creating accounts, joining devices, signing in), with a session token or without.</summary>
    public int AnonymousRequestsPerMinute { get; set; } = 60;

    /// <summary>Wrong operator keys one address may give the console's sign-in, within <see cref="ConsoleLockoutMinutes"/>, before it is locked out.</summary>
    public int ConsoleMaxWrongKeys { get; set; } = 5;

    /// <summary>How long an address that gave too many wrong keys is refused, even with the right key; also how long wrong keys are counted.</summary>
    public double ConsoleLockoutMinutes { get; set; } = 15;

    /// <summary>How long a console session lasts without a request; each request renews it.</summary>
    public double ConsoleSessionMinutes { get; set; } = 60;

    /// <summary>How often the console's charts take a sample of the server's figures; it keeps the last 360.</summary>
    public double FiguresSampleSeconds { get; set; } = 10;

    /// <summary>Whether players may post scores on <paramref name="board"/>.</summary>
    internal bool TakesScoresOn(string board) => Array.IndexOf(ProvenBoards, board) >= 0 || Array.IndexOf(Boards, board) >= 0;

    internal byte[] SessionKeyBytes()
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(SessionKey);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException("The setting Korvalis:SessionKey is not Base64.");
        }
        if (key.Length < 32)
            throw new InvalidOperationException("The setting Korvalis:SessionKey must hold at least 32 bytes.");
        return key;
    }
}
