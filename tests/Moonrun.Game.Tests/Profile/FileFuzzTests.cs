namespace Moonrun.Game.Tests.Profile;

/// <summary>
/// Every file the game reads at start, damaged a few hundred ways from a fixed seed: no exception
/// escapes, nothing hangs, a damaged file is kept, a good copy comes back, no value changes silently.
/// The file bench runs the same cases by the ten thousand.
/// </summary>
public class FileFuzzTests
{
    [Fact]
    public void Damaged_files_never_stop_or_hang_the_start_and_never_change_a_value_silently()
    {
        using var fuzz = new FileFuzz(seed: 25);
        var tally = new FileFuzz.Tally();
        for (int i = 0; i < 300 && !fuzz.Spoiled; i++) tally.Add(fuzz.Next(i));
        Assert.True(tally.Failures.Count == 0, tally + "\n" + string.Join("\n", tally.Failures));
        Assert.Equal(300, tally.Cases);
        // The cases reach every file and both ends of the repair: kept copies and restored ones.
        Assert.Equal(Enum.GetValues<FileFuzz.Target>().Length, tally.PerTarget.Count);
        Assert.True(tally.Kept > 20 && tally.Restored > 20 && tally.CacheRefused > 10, tally.ToString());
    }
}
