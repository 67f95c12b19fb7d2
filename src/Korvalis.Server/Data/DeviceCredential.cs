namespace Korvalis.Server.Data;

/// <summary>What a device is given once when it joins an account; the server keeps only the secret's hash.</summary>
internal sealed record DeviceCredential(string AccountId, string DeviceId, string Secret);
