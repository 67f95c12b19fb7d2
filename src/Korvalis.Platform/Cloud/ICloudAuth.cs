namespace Korvalis.Platform.Cloud;

/// <summary>Authentication of the cloud backend.</summary>
public interface ICloudAuth
{
    /// <summary>The signed-in account, or null.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Signs in; the task completes on a worker thread and fails for a credential the service did not issue.</summary>
    Task<CloudUser> SignInWithCredentialAsync(Credential credential);

    void SignOut();
}
