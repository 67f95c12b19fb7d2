namespace Korvalis.Platform.Cloud;

/// <summary>What a sign-in presents: the games service's id token of its player.</summary>
public sealed record Credential(string IdToken)
{
    public static Credential FromGamesService(string idToken) => new(idToken);
}
