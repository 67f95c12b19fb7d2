/*
 * Pins the JSON text of UserData as JsonHelper writes and reads it: the compact form of a new
 * profile, a full round trip, and the inputs that give null in place of a half-filled record.
 * NewProfile is the shared starting point: some tests compare against it, others change one member
 * of it through JObject. xUnit builds the class anew for each case, so each one runs with its own
 * HeadlessHost, which Dispose ends.
 */
using Korvalis.Data;
using Korvalis.Engine.Hosting;
using Korvalis.Profile;

namespace Korvalis.Tests.Profile;

public sealed class UserDataConverterTests : IDisposable
{
    private const string NewProfile =
        """{"cash":0,"gold":0,"own_ball":"1","own_bar":"101","use_ball":1,"use_bar":101,"watch_ads":0,"purchase_count":0,"no_ads":false,"stars":0,"clear_levels":[],"daily_bonus":[0,0,0,0,0,0,0]}""";

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_new_profile_is_written_as_the_canonical_compact_text()
    {
        Assert.Equal(NewProfile, JsonHelper.SerializeObject(UserData.CreateNew()));
    }

    [Fact]
    public void A_written_profile_reads_back_equal_in_every_field()
    {
        // Each member differs from its value in a new profile, so one that fell back to its
        // default would show up in the comparison of the two texts.
        var data = new UserData
        {
            cash = -5, gold = 1234, ownBall = "1,4,7", ownBar = "101,105", useBall = 7, useBar = 105,
            watchAds = 11, purchaseCount = 3, noAds = true, stars = 8, clearLevels = [3, 1, 2], dailyBonus = [190301, 190302, 0, 0, 0],
        };
        string text = JsonHelper.SerializeObject(data)!;
        var back = JsonHelper.DeserializeObject<UserData>(text)!;
        Assert.Equal(text, JsonHelper.SerializeObject(back));
        Assert.Equal("1,4,7", back.ownBall);
        Assert.True(back.noAds);
        Assert.Equal([3, 1, 2], back.clearLevels);
        // The list goes in with five entries and not the seven of a new profile, so reading must
        // neither pad nor cut it.
        Assert.Equal(5, back.dailyBonus.Count);
    }

    [Fact]
    public void Member_order_and_extra_members_do_not_matter()
    {
        const string shuffled =
            """{"daily_bonus":[0,0,0,0,0,0,0],"extra":{"x":1},"clear_levels":[],"stars":0,"no_ads":false,"purchase_count":0,"watch_ads":0,"use_bar":101,"use_ball":1,"own_bar":"101","own_ball":"1","gold":0,"cash":0,"more":[1]}""";
        Assert.Equal(NewProfile, JsonHelper.SerializeObject(JsonHelper.DeserializeObject<UserData>(shuffled)));
    }

    [Theory]
    [InlineData("no_ads")]
    [InlineData("daily_bonus")]
    [InlineData("cash")]
    public void A_text_missing_one_member_is_rejected_as_a_whole(string member)
    {
        var obj = Newtonsoft.Json.Linq.JObject.Parse(NewProfile);
        // The rest of the text stays valid, so the null can only come from the one member taken
        // out.
        obj.Remove(member);
        Assert.Null(JsonHelper.DeserializeObject<UserData>(obj.ToString()));
    }

    [Theory]
    [InlineData("""{"cash":"abc"}""")]
    [InlineData("""{"clear_levels":3}""")]
    [InlineData("""{"no_ads":"maybe"}""")]
    public void A_value_of_the_wrong_type_is_rejected(string change)
    {
        var obj = Newtonsoft.Json.Linq.JObject.Parse(NewProfile);
        // Merge replaces the value of the member with the same name, even where the kinds differ:
        // the empty clear_levels array becomes the number 3.
        obj.Merge(Newtonsoft.Json.Linq.JObject.Parse(change));
        Assert.Null(JsonHelper.DeserializeObject<UserData>(obj.ToString()));
    }

    [Fact]
    public void A_json_null_reads_as_no_record()
    {
        Assert.Null(JsonHelper.DeserializeObject<UserData>("null"));
    }
}
