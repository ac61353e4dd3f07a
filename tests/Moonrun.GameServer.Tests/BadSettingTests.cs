using Moonrun.GameServer.Storage;

namespace Moonrun.GameServer.Tests;

/// <summary>A setting the server cannot use stops its start with one line that names it, not a stack trace.</summary>
public sealed class BadSettingTests
{
    [Theory]
    [InlineData("Database:RoundWriters", "abc")]
    [InlineData("Database:RoundWriters", "")]
    [InlineData("Database:RoundWriters", "99999999999")]
    [InlineData("Database:SqliteFullSync", "perhaps")]
    public async Task A_value_of_the_wrong_kind_stops_the_start_with_one_line_naming_the_setting(string key, string value)
    {
        await using var backend = new SqliteBackend();
        await using var app = GameServerHost.Build(["--urls", "http://127.0.0.1:0", "--Mail:OutboxPath", Path.Combine(backend.Folder, "outbox"),
            "--Logging:LogLevel:Default", "Warning", .. backend.DatabaseArgs, "--" + key, value]);
        var e = await Assert.ThrowsAnyAsync<Exception>(() => GameServerHost.StartAsync(app));
        var line = Operations.BadSetting(e);
        Assert.NotNull(line);
        Assert.Contains(key, line);
        Assert.DoesNotContain('\n', line);
        Assert.Null(Operations.BadSetting(new InvalidOperationException("something else")));
    }

    [Theory]
    [InlineData(0, 2)]      // an eighth of a pool of 10, at least 2
    [InlineData(4, 4)]
    [InlineData(1000, 10)]  // never more writers than the pool has connections
    public void Round_writers_are_the_setting_within_the_pool(int setting, int writers)
    {
        var store = new PostgresGameStore("Host=127.0.0.1;Database=none;Username=none;Maximum Pool Size=10", setting);
        Assert.Equal(writers, store.RoundWriters);
    }

    [Fact]
    public void A_negative_number_of_round_writers_is_refused_by_name()
    {
        var e = Assert.Throws<SettingException>(() => new PostgresGameStore("Host=127.0.0.1;Database=none;Username=none", -5));
        Assert.Equal(e.Message, Operations.BadSetting(e));
        Assert.Contains("Database:RoundWriters is -5", e.Message);
    }
}
