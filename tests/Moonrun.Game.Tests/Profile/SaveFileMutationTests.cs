using System.Diagnostics;
using System.Formats.Nrbf;
using Moonrun.Engine;
using Moonrun.Engine.Storage;
using Moonrun.Game;

namespace Moonrun.Game.Tests.Profile;

public class SaveFileMutationTests
{
    /// <summary>
    /// Thousands of damaged copies of a good file (every truncation, random byte changes, bit flips,
    /// dropped and inserted bytes) go through NewLoad. It must never throw or hang; a refused
    /// file leaves the profile exactly as it was; an accepted one loads whole, and where the
    /// independent decoder also reads it, both agree on every value.
    /// </summary>
    [Fact]
    public void Damaged_files_never_throw_never_hang_and_never_half_load()
    {
        var files = new MemoryDataFiles();
        var session = new Session(new ManualClock());
        session.SetService<IDataFiles>(files);
        var state = GameState.Attach(session);
        var p = state.SaveScores;
        string path = ProfileStorage.Of(session).SavePath;

        Snapshot.Fill(p);
        p.Email = p.Nikname; // one text written once and referenced
        SaveScores.NewSave(session);
        byte[] good = files.Get(path)!;

        var mutants = new List<byte[]>();
        for (int n = 0; n < good.Length; n++) mutants.Add(good[..n]);
        var random = new Random(20261222);
        for (int i = 0; i < 6000; i++)
        {
            var m = (byte[])good.Clone();
            switch (i % 4)
            {
                case 0: m[random.Next(m.Length)] = (byte)random.Next(256); break;
                case 1: for (int k = 0; k < 3; k++) m[random.Next(m.Length)] ^= (byte)(1 << random.Next(8)); break;
                case 2: { int at = random.Next(m.Length); m = [.. m[..at], .. m[(at + 1)..]]; break; }
                default: { int at = random.Next(m.Length + 1); m = [.. m[..at], (byte)random.Next(256), .. m[at..]]; break; }
            }
            mutants.Add(m);
        }

        // A sentinel profile that no mutant can produce by chance.
        void Sentinel()
        {
            p.ClearLastData(new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc));
            p.UserID = -424242;
            p.Nikname = "sentinel";
            p.PlayerData = null;
        }

        int accepted = 0, agreed = 0;
        var clock = Stopwatch.StartNew();
        var run = Task.Run(() =>
        {
            foreach (var m in mutants)
            {
                files.Replace(path, m);
                Sentinel();
                var avatars = p.AVTList;
                string before = Snapshot.Of(p);

                SaveScores.NewLoad(session);

                bool ours = SaveRecord.TryRead(m, out var data);
                if (!ours)
                {
                    Assert.Equal(before, Snapshot.Of(p));
                    Assert.Same(avatars, p.AVTList);
                    Assert.Null(p.PlayerData);
                    continue;
                }
                accepted++;
                Assert.Same(data.GetType(), p.PlayerData!.GetType());
                Assert.Equal(data.UserID, p.UserID);
                Assert.Equal(data.GemNum, p.GemNum);
                Assert.Equal(data.ReStartAt, p.ReStartAt);
                if (Decodes(m) is { } record)
                {
                    agreed++;
                    Assert.Equal(record.GetInt32("dfgdfg"), p.UserID);
                    Assert.Equal(record.GetString("yujnd"), p.Nikname);
                    Assert.Equal(record.GetString("fcpwm"), p.Email);
                    Assert.Equal(record.GetInt32("c52e8"), p.HighScore);
                    Assert.Equal(record.GetInt32("ii11io"), p.IsFirstTimeRun);
                    Assert.Equal(record.GetDateTime("dlfeuu").Ticks, p.ReStartAt.Ticks);
                    Assert.Equal(((SZArrayRecord<int>)record.GetArrayRecord("ocjwp")!).GetArray(), p.AVTList);
                }
            }
        });
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "NewLoad hung on a damaged file");
        run.GetAwaiter().GetResult();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{mutants.Count} loads took {clock.Elapsed}");
        // Byte changes inside plain values give valid files; a mutation run that accepts none tests nothing.
        Assert.InRange(accepted, 1, mutants.Count - good.Length);
        Assert.InRange(agreed, 1, accepted);
    }

    private static ClassRecord? Decodes(byte[] file)
    {
        try { return NrbfDecoder.Decode(new MemoryStream(file)) as ClassRecord; }
        catch (Exception) { return null; }
    }
}
