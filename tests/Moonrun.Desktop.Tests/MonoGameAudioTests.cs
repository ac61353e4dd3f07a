using Moonrun.Engine.Audio;

namespace Moonrun.Desktop.Tests;

/// <summary>
/// The mix the sound device gets, recorded by a headless run on the game's clock (as fast as it
/// steps; the device path itself is the window test's): it never clips and sits near −16 LUFS, in a
/// run with a wolf (the busiest mix: run music, wolf theme, medals, jumps, shots) and in the menu.
/// </summary>
public class MonoGameAudioTests
{
    private static WaveFile Capture(string[] args, out GameProcess.Result result, string? settingsJson = null)
    {
        var wav = Path.Combine(Path.GetTempPath(), $"moonrun-mix-{Guid.NewGuid():N}.wav");
        var data = Path.ChangeExtension(wav, null) + "-data";
        if (settingsJson != null)
        {
            // The player's own data folder, with the settings chosen before this start.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), settingsJson);
        }
        try
        {
            result = GameProcess.Run([.. args, "--headless", "--record-sound", wav, "--data-dir", data], timeoutSeconds: 120, virtualDisplay: false);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
            Assert.True(File.Exists(wav), "no wave file was written\n" + result.Errors);
            return WaveFile.Read(File.ReadAllBytes(wav));
        }
        finally
        {
            File.Delete(wav);
            try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
            File.Delete(data + "config.dat");
        }
    }

    private static void AssertBalanced(WaveFile wave, double minSeconds)
    {
        Assert.True(wave.Seconds > minSeconds, $"only {wave.Seconds:F1} s of sound was written");
        double peak = LoudnessMeter.PeakDb(wave.Samples);
        double lufs = LoudnessMeter.Integrated(wave.Samples, wave.Channels, wave.Rate);
        int clipped = wave.Samples.Count(s => MathF.Abs(s) >= 0.999f);
        string figures = $"peak {peak:F2} dBFS ({clipped} clipped samples), loudness {lufs:F1} LUFS over {wave.Seconds:F1} s";
        Assert.True(peak < -1.0, figures);
        Assert.True(lufs is >= -18.0 and <= -14.0, figures);
    }

    [Fact]
    public void A_run_with_a_wolf_peaks_under_minus_1_dBFS_at_about_minus_16_LUFS()
    {
        // 20 s of map 1: the wolf at 3 s and again later, jumps and bursts all along.
        var keys = new List<string> { "Z@180", "Z@780" };
        for (int f = 150; f < 1200; f += 45) keys.Add((f / 45 % 3 == 0 ? "Right@" : "Space@") + f);
        var wave = Capture(new[] { "--scene", "Map1-DarkCastle", "--grant-items", "5", "--keys", string.Join(",", keys), "--frames", "1200" }, out _);
        AssertBalanced(wave, 15);
    }

    [Fact]
    public void The_menu_theme_peaks_under_minus_1_dBFS_at_about_minus_16_LUFS()
    {
        var wave = Capture(new[] { "--scene", "MainMenu", "--frames", "480" }, out _);
        AssertBalanced(wave, 5);
    }

    private static double ThemeLoudness(string theme)
    {
        var wave = Capture(new[] { "--scene", "LogIn", "--play-sound", theme, "--frames", "900" }, out _);
        Assert.True(wave.Seconds > 12, $"only {wave.Seconds:F1} s of {theme} was written");
        return LoudnessMeter.Integrated(wave.Samples, wave.Channels, wave.Rate);
    }

    [Fact]
    public void The_run_and_wolf_themes_are_within_1_LU_of_the_menu_theme()
    {
        double menu = ThemeLoudness("menu-theme"), run = ThemeLoudness("run-theme"), wolf = ThemeLoudness("wolf-theme");
        string figures = $"menu {menu:F1}, run {run:F1}, wolf {wolf:F1} LUFS";
        Assert.True(Math.Abs(run - menu) <= 1 && Math.Abs(wolf - menu) <= 1, figures);
    }

    [Fact]
    public void With_music_and_sound_off_a_run_with_a_wolf_is_silent()
    {
        var keys = new List<string> { "Z@180" };
        for (int f = 150; f < 900; f += 45) keys.Add("Space@" + f);
        var wave = Capture(new[] { "--scene", "Map1-DarkCastle", "--grant-items", "5", "--keys", string.Join(",", keys), "--frames", "900" }, out _,
                           settingsJson: """{"version":1,"ints":{},"floats":{"MusicVolume":0.0001,"SoundVolume":0.0001}}""");
        Assert.True(wave.Seconds > 8, $"only {wave.Seconds:F1} s of sound was written");
        Assert.True(LoudnessMeter.PeakDb(wave.Samples) < -70, $"peak {LoudnessMeter.PeakDb(wave.Samples):F1} dBFS with music and sound off");
    }
}
