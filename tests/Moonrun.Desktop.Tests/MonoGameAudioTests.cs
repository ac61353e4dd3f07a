using Moonrun.Engine.Audio;

namespace Moonrun.Desktop.Tests;

/// <summary>
/// What reaches the sound device, captured through OpenAL's wave-file driver: the mix never
/// clips and sits near −16 LUFS, in a run with a wolf (the busiest mix: run music, wolf theme,
/// medals, jumps, shots) and in the menu.
/// </summary>
public class MonoGameAudioTests
{
    private static WaveFile Capture(string[] args, out GameProcess.Result result)
    {
        var wav = Path.Combine(Path.GetTempPath(), $"moonrun-mix-{Guid.NewGuid():N}.wav");
        var conf = Path.ChangeExtension(wav, ".conf");
        var data = Path.ChangeExtension(wav, null) + "-data";
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {wav}\n");
        try
        {
            result = GameProcess.Run(args, new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave", ["XDG_DATA_HOME"] = data }, timeoutSeconds: 180);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
            Assert.True(File.Exists(wav), "OpenAL wrote no wave file\n" + result.Errors);
            return WaveFile.Read(File.ReadAllBytes(wav));
        }
        finally
        {
            File.Delete(wav); File.Delete(conf);
            try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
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

    [SkippableFact]
    public void A_run_with_a_wolf_peaks_under_minus_1_dBFS_at_about_minus_16_LUFS()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        // 20 s of map 1: the wolf at 3 s and again later, jumps and bursts all along.
        var keys = new List<string> { "Z@180", "Z@780" };
        for (int f = 150; f < 1200; f += 45) keys.Add((f / 45 % 3 == 0 ? "Right@" : "Space@") + f);
        var wave = Capture(new[] { "--scene", "Map1-DarkCastle", "--grant-items", "5", "--keys", string.Join(",", keys), "--frames", "1200" }, out _);
        AssertBalanced(wave, 15);
    }

    [SkippableFact]
    public void The_menu_theme_peaks_under_minus_1_dBFS_at_about_minus_16_LUFS()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        var wave = Capture(new[] { "--scene", "MainMenu", "--frames", "480" }, out _);
        AssertBalanced(wave, 5);
    }
}
