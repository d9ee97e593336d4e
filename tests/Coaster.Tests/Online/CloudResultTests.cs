/*
 * Checks how the cloud result classes read backend replies, including missing, malformed and
 * oversized values. Answer signs in on a headless host whose transport returns one canned reply,
 * makes the call under test and returns whichever callback result came. The tests then compare the
 * parsed members with the reply text. The last one also builds results directly, to pin what they
 * hold after an error.
 */
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Tests.Online;

public class CloudResultTests
{
    /// <summary>
    /// Returns a pair with the callback that did not fire left null. T is limited to classes so
    /// that null can mean "no answer yet" in the wait below.
    /// </summary>
    private static (T? ok, CloudResult? fail) Answer<T>(string operation, string reply, Action<Action<T>, Action<CloudResult>> call) where T : class
    {
        // The transport has a reply for this one operation besides the sign-in; a call to another
        // one would throw on the dictionary lookup.
        using var host = new HeadlessHost(services: s => s.Add<IBackendTransport>(new CannedTransport(new() { [operation] = reply })));
        bool signedIn = false;
        qvCloud.Authenticate(_ => signedIn = true, null);
        Assert.True(host.RunUntil(() => signedIn, 5));
        // The canned sign-in's "server_time" is not a number: the estimate starts from the previous value, 0.
        Assert.Equal((long)(qvCloud.realtimeSinceAuthentication * 1000f), qvCloud.serverTime);
        T? ok = null;
        CloudResult? fail = null;
        call(r => ok = r, f => fail = f);
        Assert.True(host.RunUntil(() => ok is not null || fail is not null, 5));
        // Even a reply that cannot be read must arrive through a callback, not as an error on the
        // host.
        Assert.Empty(host.Errors);
        return (ok, fail);
    }

    [Theory]
    [InlineData("", -1L, 7L)]
    [InlineData(",\"timeBeforeReset\":\"soon\"", 0L, 7L)]
    [InlineData(",\"timeBeforeReset\":3600", 3600L, 7L)]
    public void LeaderboardEntriesAndResetTimeAreReadFromTheReply(string resetMember, long reset, long score)
    {
        // The three cases differ in the reset member: absent reads as -1, text as 0, a number as
        // itself. Bob's score is too large for a long and must read as 0 without spoiling Ada's
        // entry.
        string reply = "{\"data\":{\"leaderboard\":[{\"playerId\":\"p1\",\"name\":\"Ada\",\"score\":" + score + ",\"rank\":1,\"data\":{\"a\":[1,2]}}," +
            "{\"playerId\":\"p2\",\"name\":\"Bob\",\"score\":99999999999999999999999,\"rank\":2,\"data\":{}}]" + resetMember + "},\"status\":200}";
        var (ok, _) = Answer<CloudResultLeaderboard>("getLeaderboardPage", reply, (s, f) => qvCloud.GetLeaderboardList("b", 0, 9, s, f));
        Assert.Equal(reset, ok!.TimeBeforeReset);
        Assert.Equal(("p1", score, "{\"a\":[1,2]}"), (ok.leaderboard[0].owner, ok.leaderboard[0].score, ok.leaderboard[0].data));
        Assert.Equal(0, ok.leaderboard[1].score);
        Assert.Equal(reply, ok.jsonData);
    }

    [Fact]
    public void LevelRewardsAreThereOnlyWhenTheLevelNamesCurrencies()
    {
        // Four stages of a reward: no member and an empty object both give null rewards, an empty
        // currency object gives rewards without currencies, and a filled one gives its amounts.
        string reply = "{\"data\":{\"xp_levels\":[" +
            "{\"level\":1,\"statusTitle\":\"Rookie\",\"experience\":0}," +
            "{\"level\":2,\"statusTitle\":\"Rider\",\"experience\":100,\"reward\":{}}," +
            "{\"level\":3,\"statusTitle\":\"Builder\",\"experience\":300,\"reward\":{\"currency\":{}}}," +
            "{\"level\":4,\"statusTitle\":\"Tycoon\",\"experience\":700,\"reward\":{\"currency\":{\"cash\":500,\"diamonds\":2}}}]},\"status\":200}";
        var (ok, _) = Answer<CloudResultXPLevels>("getXpLevels", reply, (s, f) => qvCloud.GetXpLevelsMetaData(s, f));
        var levels = ok!.levels;
        Assert.Equal(["Rookie", "Rider", "Builder", "Tycoon"], levels.Select(l => l.name));
        Assert.Equal([0, 100, 300, 700], levels.Select(l => l.xpRequired));
        Assert.Null(levels[0].rewards);
        Assert.Null(levels[1].rewards);
        Assert.Empty(levels[2].rewards!.currencies);
        Assert.Equal(new Dictionary<string, int> { ["cash"] = 500, ["diamonds"] = 2 }, levels[3].rewards!.currencies);
        // The kept text is the whole reward object, including its "currency" wrapper.
        Assert.Equal("{\"currency\":{\"cash\":500,\"diamonds\":2}}", levels[3].rewards!.jsonData);
    }

    [Theory]
    [InlineData("{\"data\":{\"statistics\":{\"s\":1.5}},\"status\":200}", 0L)]
    [InlineData("{\"data\":{\"statistics\":{\"s\":41}},\"status\":200}", 41L)]
    public void AStatisticThatIsNotAWholeNumberReadsAsZero(string reply, long value)
    {
        var (ok, _) = Answer<CloudResult>("incrementUserStats", reply, (s, f) => qvCloud.IncrementUserStat("s", s, f));
        // 1.5 becomes 0 and is not rounded or cut to 1. The number goes to resultValue alone, so
        // result stays empty.
        Assert.Equal((value, ""), (ok!.resultValue, ok.result));
    }

    [Fact]
    public void AReplyWithoutWhatTheOperationReadsIsAFailureNotAnException()
    {
        // The status is 200, but the entity list is missing, so the client reports its own error
        // code and passes no JSON on.
        var (ok, fail) = Answer<CloudResultList>("listEntities", "{\"data\":{},\"status\":200}", (s, f) => qvCloud.GetGlobalDataListByType("t", 5, s, f));
        Assert.Null(ok);
        Assert.Equal(CloudResult.ClientErrorCode, fail!.errorCode);
        Assert.Null(fail.jsonData);
        // After an error resultList is null while users is an empty list, so code reading
        // resultList needs a null check.
        Assert.Null(new CloudResultList(40401, "e", "e").resultList);
        Assert.Empty(new CloudResultUsers(40401, "e", "e").users);
        Assert.Equal("", new CloudResult("{}", null, 0).result);
    }
}
