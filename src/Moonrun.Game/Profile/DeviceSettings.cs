namespace Moonrun.Game.Profile;

/// <summary>
/// What belongs to this computer rather than to whoever plays on it: the volumes, key bindings,
/// display and accessibility choices, the rating counter and the news banner last seen, and the
/// marks that stop a prize from being had again by logging out and in (the next free spin, the
/// tutorial's gift, the tutorial seen). Every wipe of the profile (the guest start, a log-out, a
/// cancelled log-in, a refused log-in) leaves these keys as they are.
/// </summary>
public static class DeviceSettings
{
    public const string TutorialGiftGiven = "TutorialGiftGiven";
    /// <summary>The next free spin's time, in ticks, split in two because stored settings hold 32-bit values.</summary>
    public const string NextFreeSpinHigh = "Wheel.NextFreeSpin.High", NextFreeSpinLow = "Wheel.NextFreeSpin.Low";

    private static readonly string[] Keys =
    [
        GameMixer.MusicVolume, GameMixer.SoundVolume, "version", "RemindMeLaterCounter",
        nameof(SaveScoresState.TutorialIsShown), TutorialGiftGiven, NextFreeSpinHigh, NextFreeSpinLow,
    ];

    private static readonly string[] Prefixes = ["Controls.", "Display."];

    public static bool Owns(string key)
    {
        foreach (var k in Keys) if (key == k) return true;
        foreach (var p in Prefixes) if (key.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Deletes every stored setting but the device's.</summary>
    public static void DeleteProfileKeys(IStoredSettings settings) => settings.DeleteAllExcept(Owns);

    /// <summary>After a wipe cleared the profile in memory, the device's marks go back into it.</summary>
    public static void Reapply(Session session)
    {
        var p = GameState.Of(session).SaveScores;
        p.TutorialIsShown = session.Settings.GetInt(nameof(SaveScoresState.TutorialIsShown));
    }

    // ---- the tutorial's gift ---------------------------------------------------------------------

    public static bool GiftGiven(Session session) => session.Settings.GetInt(TutorialGiftGiven) == 1;

    public static void MarkGiftGiven(Session session)
    {
        session.Settings.SetInt(TutorialGiftGiven, 1);
        session.Settings.Flush();
    }

    // ---- the wheel's free spin -------------------------------------------------------------------

    /// <summary>When this computer's next free spin comes; null when none was spun here.</summary>
    public static DateTime? NextFreeSpin(IStoredSettings settings)
    {
        if (!settings.HasKey(NextFreeSpinHigh) || !settings.HasKey(NextFreeSpinLow)) return null;
        long ticks = ((long)settings.GetInt(NextFreeSpinHigh) << 32) | (uint)settings.GetInt(NextFreeSpinLow);
        return ticks > 0 && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Local) : null;
    }

    public static void SetNextFreeSpin(IStoredSettings settings, DateTime at)
    {
        long ticks = at.Ticks;
        settings.SetInt(NextFreeSpinHigh, (int)(ticks >> 32));
        settings.SetInt(NextFreeSpinLow, unchecked((int)ticks));
        settings.Flush();
    }
}
