using System.Text.Json;
using Moonrun.Engine.Net;

namespace Moonrun.Game.Tests.Server;

/// <summary>How requests are written and replies read, without a network.</summary>
public class WireFormatTests
{
    [Theory]
    [InlineData("plain-Name_1.~", "plain-Name_1.~")]
    [InlineData("a&b+c#d?e f", "a%26b%2Bc%23d%3Fe%20f")]
    [InlineData("zoë/ß", "zo%C3%AB%2F%C3%9F")]
    [InlineData("%41=", "%2541%3D")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Values_are_percent_escaped_as_UTF8_bytes_with_only_unreserved_characters_left(string? value, string expected) =>
        Assert.Equal(expected, ServerApi.Escape(value));

    [Fact]
    public void Request_records_keep_their_member_names_order_and_case()
    {
        Assert.Equal("{\"Username\":\"u\",\"Password\":\"p\",\"Email\":\"e\",\"AvatarId\":1}",
            JsonHelper.ToJson(new PLayerInfo { Username = "u", Password = "p", Email = "e", AvatarId = 1 }));
        Assert.Equal("{\"UserId\":3,\"CassetteCount\":150,\"BoostCount\":1,\"MagnetCount\":2,\"HeartCount\":3,\"WolfCount\":4,\"Score\":9000}",
            JsonHelper.ToJson(new SaveData { UserId = 3, CassetteCount = 150, BoostCount = 1, MagnetCount = 2, HeartCount = 3, WolfCount = 4, Score = 9000 }));
        Assert.Equal("{\"UserId\":3,\"AvatarId\":12}", JsonHelper.ToJson(new AvatarClass { UserId = 3, AvatarId = 12 }));
    }

    [Fact]
    public void Replies_are_read_by_exact_member_name_and_unknown_or_missing_members_do_no_harm()
    {
        var info = JsonHelper.FromJsonObject<PlayerInfo>("{\"userId\":7,\"UserName\":\"wrong case\",\"username\":\"Zoë\",\"extra\":[1,{\"x\":2}],\"gemCount\":35}");
        Assert.Equal((7, "Zoë", 35, 0, (string?)null), (info.userId, info.username, info.gemCount, info.highScore, info.email));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"userId\":\"seven\"}")]
    [InlineData("{\"userId\":7.5}")]
    [InlineData("{\"userId\":99999999999}")]
    [InlineData("{\"username\":12}")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"userId\":1")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    public void An_unreadable_object_reply_is_a_JsonException_for_the_callers_failure_path(string text) =>
        Assert.Throws<JsonException>(() => JsonHelper.FromJsonObject<PlayerInfo>(text));

    [Fact]
    public void Array_replies_go_through_fixJson_and_the_Items_wrapper()
    {
        Assert.Equal("{\"Items\":[1]}", JsonHelper.fixJson("[1]"));
        Assert.Empty(JsonHelper.ReadArrayReply<UserMaps>("[]"));
        Assert.Empty(JsonHelper.ReadArrayReply<UserMaps>(""));
        var maps = JsonHelper.ReadArrayReply<UserMaps>("[{\"userId\":1,\"mapId\":2,\"mapName\":\"Out\"},{\"mapId\":3}]");
        Assert.Equal([2, 3], maps.Select(m => m.mapId));
        var rows = JsonHelper.ReadArrayReply<RankPlayerInfo>("[{\"rowNum\":1,\"userId\":4,\"userName\":\"A\",\"score\":150.0,\"avatarId\":9}]");
        Assert.Equal((1, 4, "A", 150.0, 9), (rows[0].rowNum, rows[0].userId, rows[0].userName, rows[0].score, rows[0].avatarId));

        foreach (var bad in new[] { "{\"mapId\":2}", "[null]", "[{\"mapId\":\"2\"}]", "[1,2", "\"[]\"", "], {\"Items\": [" })
            Assert.Throws<JsonException>(() => JsonHelper.ReadArrayReply<UserMaps>(bad));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData(" TRUE\r\n", true)]
    [InlineData("False", false)]
    [InlineData("\"true\"", null)]
    [InlineData("yes", null)]
    [InlineData("", null)]
    public void Boolean_replies_ignore_case_and_surrounding_white_space(string text, bool? expected) =>
        Assert.Equal(expected, JsonHelper.ReadBoolean(text));

    [Theory]
    [InlineData("\"Wrong password\"", "Wrong password")]
    [InlineData("\"\"He said \"no\"\"\"", "He said \"no")]
    [InlineData("plain", "plain")]
    [InlineData("line one\nline two", "line one line two")]
    public void Failure_texts_lose_their_outer_quotes_and_fit_one_line(string text, string shown) =>
        Assert.Equal(shown, ServerMessages.FailureText(text));

    [Fact]
    public void A_huge_failure_text_is_cut_to_the_message_line()
    {
        var shown = ServerMessages.FailureText(new string('x', 100_000));
        Assert.Equal(ServerMessages.MaxFailureTextLength, shown.Length);
        Assert.EndsWith("…", shown);
    }

    [Fact]
    public void The_connection_message_blames_the_network_only_when_the_device_has_none()
    {
        var session = new Session();
        var reach = new FixedReachability(false);
        session.SetService<INetworkReachability>(reach);
        Assert.Equal("Check your network Connection!!", ServerMessages.FailureOrConnection(session, new WebReply(0, true, "")));
        reach.IsInternetReachable = true;
        Assert.Equal("Server Error! try later", ServerMessages.FailureOrConnection(session, new WebReply(500, false, "")));
        Assert.Equal("Locked", ServerMessages.FailureOrConnection(session, new WebReply(429, false, "\"Locked\"")));
    }
}
