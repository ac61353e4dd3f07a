using System.Formats.Nrbf;
using Moonrun.Engine.Storage;
using Xunit.Abstractions;

namespace Moonrun.Game.Tests.Profile;

public class SaveFileMutationTests(ITestOutputHelper output)
{
    private enum Setup { WrittenByUs, ElsewhereWithBackup, ElsewhereAlone }

    /// <summary>
    /// A hundred thousand damaged copies of a good save file (every truncation, random byte
    /// changes, bit flips, dropped and inserted bytes, counts turned negative) go through the load
    /// at start, in three settings: written by this game (copy and checksum beside it), written
    /// elsewhere with a copy, and alone. A load must never throw or hang; a file that is taken
    /// loads whole and agrees with the independent decoder; a file that is refused is kept aside
    /// byte for byte, and the last good save is restored wherever one exists.
    /// </summary>
    [Fact]
    public async Task Damaged_saves_are_never_lost_and_the_last_good_save_comes_back()
    {
        var files = new MemoryDataFiles();
        var session = new Session(new ManualClock());
        session.SetService<IDataFiles>(files);
        session.SetService(new DeveloperLog(TextWriter.Null));
        var state = GameState.Attach(session);
        var p = state.SaveScores;
        var storage = ProfileStorage.Of(session);
        string path = storage.SavePath;

        Snapshot.Fill(p);
        p.Email = p.Nikname; // one text written once and referenced
        p.Password = ""; // the credential store plays no part here
        SaveScores.NewSave(session);
        byte[] good = files.Get(path)!;
        byte[] goodSum = files.Get(storage.ChecksumPath)!;
        Assert.Equal(good, files.Get(storage.BackupPath));

        void Sentinel()
        {
            p.ClearLastData(new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc));
            p.UserID = -424242;
            p.Nikname = "sentinel";
            p.PlayerData = null;
        }
        Sentinel();
        SaveScores.NewLoad(session);
        string goodProfile = Snapshot.Of(p); // what the good file gives over the sentinel

        var random = new Random(20261223);
        var mutants = new List<byte[]>();
        for (int n = 0; n < good.Length; n++) mutants.Add(good[..n]);
        while (mutants.Count < 100_000) mutants.Add(Mutate(good, random));

        int taken = 0, refused = 0, keptAside = 0, restored = 0, agreed = 0;
        var takenBy = new int[3];
        var run = Task.Run(() =>
        {
            for (int i = 0; i < mutants.Count; i++)
            {
                var m = mutants[i];
                var setup = (Setup)(i % 3);
                foreach (var f in files.Paths.ToList()) files.Delete(f);
                files.Replace(path, m);
                if (setup != Setup.ElsewhereAlone) files.Replace(storage.BackupPath, good);
                if (setup == Setup.WrittenByUs) files.Replace(storage.ChecksumPath, goodSum);
                Sentinel();
                string before = Snapshot.Of(p);

                SaveScores.NewLoad(session);

                bool readable = SaveRecord.TryRead(m, out var data);
                bool expectTaken = setup == Setup.WrittenByUs ? m.AsSpan().SequenceEqual(good) : readable && SaveFileCheck.IsPlausible(data!);
                var aside = files.Paths.Where(f => f.StartsWith(path + ProfileStorage.DamagedSuffix, StringComparison.Ordinal)).ToList();
                if (expectTaken)
                {
                    taken++;
                    takenBy[(int)setup]++;
                    Assert.Empty(aside);
                    Assert.Equal(m, files.Get(path));
                    Assert.Equal(data!.UserID, p.UserID);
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
                    continue;
                }
                refused++;
                // Kept aside whole, under a name that says what it is.
                var kept = Assert.Single(aside);
                Assert.Equal(m, files.Get(kept));
                keptAside++;
                if (setup == Setup.ElsewhereAlone)
                {
                    Assert.Equal(before, Snapshot.Of(p));
                    Assert.Null(p.PlayerData);
                    Assert.False(files.Exists(path));
                }
                else
                {
                    Assert.Equal(goodProfile, Snapshot.Of(p));
                    Assert.Equal(good, files.Get(path));
                    restored++;
                }
            }
        });
        await run.WaitAsync(TimeSpan.FromMinutes(3)); // a TimeoutException means a load hung

        output.WriteLine($"{mutants.Count} damaged saves: {taken} taken as they are, {refused} refused, {keptAside} kept aside, {restored} restored from the last good save, {agreed} checked against the decoder; no exception. Taken with a checksum beside them: {takenBy[0]} (byte-identical mutations), with a copy only: {takenBy[1]}, alone: {takenBy[2]}.");
        // Byte changes inside plain values give valid files; a run that takes none tests nothing.
        Assert.InRange(agreed, 1, taken);
        Assert.Equal(refused, keptAside);
        Assert.True(restored > refused / 2);
    }

    [Fact]
    public void A_damaged_file_on_disk_is_renamed_aside_said_once_and_the_copy_put_back()
    {
        using var world = new ProfileWorld();
        var first = world.NewSession();
        Snapshot.Fill(ProfileWorld.Profile(first));
        ProfileWorld.Profile(first).GemNum = 500;
        SaveScores.SavedScore(first, SaveScores.NoUpload, SaveStutus.None);
        var good = File.ReadAllBytes(world.SavePath);

        // Gems turned negative in place: still a well-formed record, but not what was written.
        var damaged = (byte[])good.Clone();
        int at = IndexOf(damaged, BitConverter.GetBytes(500));
        damaged[at + 3] = 0xFF;
        File.WriteAllBytes(world.SavePath, damaged);

        var second = world.NewSession();
        SaveScores.LoadScore(second);
        SaveScores.LoadScore(second);

        Assert.Equal(500, ProfileWorld.Profile(second).GemNum);
        Assert.Equal(1, ProfileWorld.Profile(second).IsLoggedIn);
        Assert.Equal(good, File.ReadAllBytes(world.SavePath));
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world.SavePath)!, Path.GetFileName(world.SavePath) + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        var lines = world.DeveloperOutput.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var said = Assert.Single(lines, l => l.Contains("damaged"));
        Assert.Contains(kept, said);
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (int i = haystack.Length - needle.Length; i >= 0; i--)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        throw new InvalidOperationException("value not found");
    }

    private static byte[] Mutate(byte[] good, Random random)
    {
        var m = (byte[])good.Clone();
        switch (random.Next(5))
        {
            case 0: m[random.Next(m.Length)] = (byte)random.Next(256); break;
            case 1: for (int k = 0; k < 3; k++) m[random.Next(m.Length)] ^= (byte)(1 << random.Next(8)); break;
            case 2: { int at = random.Next(m.Length); m = [.. m[..at], .. m[(at + 1)..]]; break; }
            case 3: { int at = random.Next(m.Length + 1); m = [.. m[..at], (byte)random.Next(256), .. m[at..]]; break; }
            // The high byte of a little-endian value near the end (counts, flags, avatars): negative or out-of-range values.
            default: m[m.Length - 1 - random.Next(Math.Min(m.Length, 400))] = (byte)(0x80 | random.Next(128)); break;
        }
        return m;
    }

    private static ClassRecord? Decodes(byte[] file)
    {
        try { return NrbfDecoder.Decode(new MemoryStream(file)) as ClassRecord; }
        catch (Exception) { return null; }
    }
}
