using System.Text;
using Moonrun.Engine.Storage;

namespace Moonrun.Engine.Tests.Storage;

public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Root);
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "moonrun-storage-tests", Guid.NewGuid().ToString("N"));
    public string Data => Path.Combine(Root, "data");
    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}

public class DiskDataFilesTests : IDisposable
{
    private readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    [Fact]
    public void Replace_creates_private_files_and_replaces_whole_content()
    {
        var files = new DiskDataFiles(temp.Data + Path.DirectorySeparatorChar);
        Assert.Equal(temp.Data, files.DataFolderPath); // no trailing separator
        string path = Path.Combine(files.DataFolderPath, "a.bin");

        files.Replace(path, "first, longer content"u8);
        files.Replace(path, "second"u8);

        byte[] buffer = new byte[2];
        int n = files.ReadAll(path, ref buffer, 100);
        Assert.Equal("second", Encoding.ASCII.GetString(buffer, 0, n));
        Assert.False(File.Exists(path + DiskDataFiles.TempSuffix));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(files.DataFolderPath));
        }
        Assert.Throws<InvalidDataException>(() => files.ReadAll(path, ref buffer, 3));
        files.Delete(path);
        files.Delete(path); // missing is fine
        Assert.False(files.Exists(path));
        Assert.Throws<FileNotFoundException>(() => files.ReadAll(path, ref buffer, 100));
    }

    [Fact]
    public void Writers_replacing_one_file_at_once_never_trip_over_each_others_temporary_file()
    {
        // Two copies of the game on one folder wrote the same fixed temporary name and lost saves.
        string path = Path.Combine(temp.Data, "shared.bin");
        byte[][] contents = [Enumerable.Repeat((byte)'a', 40_000).ToArray(), Enumerable.Repeat((byte)'b', 30_000).ToArray()];
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.For(0, 4, w =>
        {
            var files = new DiskDataFiles(temp.Data);
            for (int i = 0; i < 150; i++)
            {
                try { files.Replace(path, contents[w % 2]); }
                catch (Exception e) { failures.Add(e); }
            }
        });
        Assert.Empty(failures);
        var final = File.ReadAllBytes(path);
        Assert.Contains(contents, c => c.AsSpan().SequenceEqual(final));
        Assert.Empty(Directory.GetFiles(temp.Data, "*" + DiskDataFiles.TempSuffix));
    }

    [Fact]
    public void Leftovers_of_a_files_interrupted_writes_are_swept_and_other_files_are_not()
    {
        var files = new DiskDataFiles(temp.Data);
        string save = Path.Combine(temp.Root, "dataconfig.dat");
        string[] leftovers = [save + ".tmp", DiskDataFiles.TemporaryPathFor(save), save + ".4242-0badf00d.tmp"];
        string[] others = [save + ".bak.4242-0badf00d.tmp", save, Path.Combine(temp.Root, "dataconfig.datx.tmp")];
        foreach (var f in leftovers.Concat(others)) File.WriteAllText(f, "x");
        files.RemoveTemporariesOf(save);
        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
    }
}

public class FileSettingsTests : IDisposable
{
    private readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    private static readonly string[] IntKeys =
    [
        "TutorialIsShown", "SettingTutorial", "isSecond", "DataUploaded", "GemUploaded", "ActiveAvatarUploaded",
        "AVTStutus1", "AVTStutus70", "MapID2Uploaded", "IsGuest", "IsFirstTimeRun", "RemindMeLaterCounter",
    ];
    private static readonly string[] FloatKeys = ["MusicVolume", "SoundVolume", "version"];

    [Fact]
    public void Every_key_survives_a_flush_and_a_reopen()
    {
        var files = new DiskDataFiles(temp.Data);
        var settings = new FileSettings(files);
        for (int i = 0; i < IntKeys.Length; i++) settings.SetInt(IntKeys[i], i - 3);
        settings.SetFloat("MusicVolume", 0.1f);
        settings.SetFloat("SoundVolume", float.NaN);
        settings.SetFloat("version", 2.1f);
        settings.SetInt("odd \"key\"\n", int.MinValue);
        settings.Flush();

        var reopened = new FileSettings(files);
        for (int i = 0; i < IntKeys.Length; i++) Assert.Equal(i - 3, reopened.GetInt(IntKeys[i]));
        Assert.Equal(0.1f, reopened.GetFloat("MusicVolume"));
        Assert.True(float.IsNaN(reopened.GetFloat("SoundVolume")));
        Assert.Equal(2.1f, reopened.GetFloat("version"));
        Assert.Equal(int.MinValue, reopened.GetInt("odd \"key\"\n"));
        Assert.Equal((0, 0f), (reopened.GetInt("missing"), reopened.GetFloat("missing")));
        Assert.Equal(0, reopened.GetInt("MusicVolume")); // a float key does not read as an int

        reopened.DeleteAll();
        Assert.True(new FileSettings(files).HasKey("version")); // not gone before the flush
        reopened.Flush();
        var wiped = new FileSettings(files);
        Assert.All(IntKeys.Concat(FloatKeys), k => Assert.False(wiped.HasKey(k)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("[1,2,3]")]
    [InlineData("\u00ff\u00fe garbage")]
    public void Unreadable_content_reads_as_an_empty_store(string content)
    {
        var files = new DiskDataFiles(temp.Data);
        var settings = new FileSettings(files);
        Directory.CreateDirectory(temp.Data);
        File.WriteAllText(settings.Path, content, Encoding.Latin1);
        var reopened = new FileSettings(files, log: new DeveloperLog(TextWriter.Null));
        Assert.False(reopened.HasKey("a"));
        reopened.SetInt("b", 2);
        reopened.Flush();
        Assert.Equal(2, new FileSettings(files).GetInt("b"));
    }

    [Theory]
    // Cut short, not JSON, a value changed on the disk (still valid JSON), a seal that is not hex.
    [InlineData("cut")]
    [InlineData("garbage")]
    [InlineData("changed")]
    [InlineData("bad seal")]
    public void A_damaged_file_is_kept_aside_with_its_time_and_the_last_good_copy_comes_back(string damage)
    {
        var files = new DiskDataFiles(temp.Data);
        var settings = new FileSettings(files);
        settings.SetFloat("MusicVolume", 0.75f);
        settings.SetInt("Controls.Jump.0", 57);
        settings.Flush();
        var good = File.ReadAllBytes(settings.Path);
        string text = Encoding.UTF8.GetString(good);
        File.WriteAllText(settings.Path, damage switch
        {
            "cut" => text[..(text.Length / 2)],
            "garbage" => "\u00ff\u00fe not json",
            "changed" => text.Replace("57", "58"),
            _ => text[..^8] + "zz\"\n}\n",
        }, Encoding.Latin1);
        var damaged = File.ReadAllBytes(settings.Path);

        var output = new StringWriter();
        var when = new DateTime(2026, 3, 4, 5, 6, 7);
        var reopened = new FileSettings(files, log: new DeveloperLog(output), now: () => when);
        Assert.Equal(GuardedFile.Outcome.Restored, reopened.LoadOutcome);
        Assert.Equal((0.75f, 57), (reopened.GetFloat("MusicVolume"), reopened.GetInt("Controls.Jump.0")));
        Assert.Equal(good, File.ReadAllBytes(settings.Path));                                   // put back in its place
        Assert.Equal(damaged, File.ReadAllBytes(settings.Path + ".damaged-20260304-050607"));     // kept as it was
        Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("damaged") && l.Contains(".bak"));

        // Damaged again within the same second: the first copy kept stays as it is.
        File.WriteAllText(settings.Path, "{");
        var again = new FileSettings(files, log: new DeveloperLog(TextWriter.Null), now: () => when);
        Assert.Equal(57, again.GetInt("Controls.Jump.0"));
        Assert.Equal(damaged, File.ReadAllBytes(settings.Path + ".damaged-20260304-050607"));
        Assert.Equal("{", File.ReadAllText(settings.Path + ".damaged-20260304-050607-2"));
    }

    [Fact]
    public void A_file_written_before_the_seal_is_taken_on_its_merits_and_a_damaged_copy_is_kept_too()
    {
        var files = new DiskDataFiles(temp.Data);
        Directory.CreateDirectory(temp.Data);
        var path = Path.Combine(temp.Data, FileSettings.DefaultFileName);
        File.WriteAllText(path, "{\"version\": 1, \"ints\": {\"IsGuest\": 1}, \"floats\": {\"MusicVolume\": 0.5}}");
        var old = new FileSettings(files);
        Assert.Equal((GuardedFile.Outcome.Loaded, 1, 0.5f), (old.LoadOutcome, old.GetInt("IsGuest"), old.GetFloat("MusicVolume")));

        // Both the file and its copy damaged: the store starts empty and neither is lost.
        File.WriteAllText(path, "{\"ints\": ");
        File.WriteAllText(path + ".bak", "[]");
        var fresh = new FileSettings(files, log: new DeveloperLog(TextWriter.Null));
        Assert.Equal(GuardedFile.Outcome.StartedAfresh, fresh.LoadOutcome);
        Assert.False(fresh.HasKey("IsGuest"));
        Assert.Equal(2, Directory.GetFiles(temp.Data, "settings.json*.damaged-*").Length);
    }

    [Fact]
    public void A_failed_flush_is_logged_once_and_retried()
    {
        var files = new MemoryDataFiles { FailWrites = "read-only file system" };
        var output = new StringWriter();
        var settings = new FileSettings(files, log: new DeveloperLog(output));
        settings.SetInt("DataUploaded", 1);
        settings.Flush();
        settings.SetInt("GemUploaded", 1);
        settings.Flush();
        Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(settings.HasUnflushedChanges);

        files.FailWrites = null;
        settings.Flush();
        var reopened = new FileSettings(files);
        Assert.Equal((1, 1), (reopened.GetInt("DataUploaded"), reopened.GetInt("GemUploaded")));
        settings.SetInt("GemUploaded", 1); // same value: nothing to write
        Assert.False(settings.HasUnflushedChanges);
    }
}

public class FileCredentialStoreTests : IDisposable
{
    private readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    [Fact]
    public void Secrets_are_encrypted_in_private_files_and_deleting_the_last_removes_both_files()
    {
        var files = new DiskDataFiles(temp.Data);
        var store = new FileCredentialStore(files);
        store.Set("password", "correct horse ✓");
        store.Set("other", "x");

        var reopened = new FileCredentialStore(files);
        Assert.Equal("correct horse ✓", reopened.Get("password"));
        Assert.Null(reopened.Get("missing"));
        byte[] secrets = File.ReadAllBytes(store.SecretsPath);
        Assert.DoesNotContain("correct horse", Encoding.UTF8.GetString(secrets));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.SecretsPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
        }

        reopened.Delete("password");
        Assert.Null(store.Get("password"));
        Assert.Equal("x", store.Get("other"));
        store.Delete("other");
        Assert.False(File.Exists(store.SecretsPath) || File.Exists(store.KeyPath));
    }

    [Fact]
    public void An_altered_file_or_a_lost_key_yields_no_secret_and_can_still_be_deleted()
    {
        var files = new DiskDataFiles(temp.Data);
        var store = new FileCredentialStore(files);
        store.Set("password", "pw");
        byte[] secrets = File.ReadAllBytes(store.SecretsPath);
        secrets[^1] ^= 1;
        File.WriteAllBytes(store.SecretsPath, secrets);
        Assert.Null(store.Get("password"));

        store.Set("password", "pw2");
        File.Delete(store.KeyPath);
        Assert.Null(store.Get("password"));
        store.Delete("password");
        Assert.False(File.Exists(store.SecretsPath));
    }
}
