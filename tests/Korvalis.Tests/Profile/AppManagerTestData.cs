using System.Text;
using Korvalis.Platform.Cloud;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

internal static class AppManagerTestData
{
    /// <summary>A cloud profile record with the given "clearlevel" children.</summary>
    public static string CloudRecordJson(string clearLevels) => $$"""
        {"cash":"25","gold":40,"purchase_noads":false,"get_daily":{"1":190301,"2":190302,"3":0,"4":0,"5":0,"6":0,"7":0},
         "clearlevel":{{clearLevels}},"use_ball":4,"use_bar":103,"own_ball":"1,4","own_bar":"101,103",
         "stars":"5","watch_ads_count":2,"purchase_count":1}
        """;

    public static DataSnapshot CloudRecord(string clearLevels) => DataSnapshot.FromJson("users/u1", CloudRecordJson(clearLevels));

    /// <summary>Stores a text as the profile file of a data folder, encrypted with the shipped key.</summary>
    public static void WriteProfileText(string dataDir, string text)
    {
        using var host = new ProfileHost(dataDir);
        File.WriteAllBytes(host.ProfileFile, QXCrypt.AesEncrypt(Encoding.UTF8.GetBytes(text), AppManager.CryptDataKey));
    }
}
