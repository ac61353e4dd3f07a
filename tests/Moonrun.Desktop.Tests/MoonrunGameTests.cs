using StbImageSharp;

namespace Moonrun.Desktop.Tests;

public class MoonrunGameTests
{
    private static string TempFile(string extension) => Path.Combine(Path.GetTempPath(), $"moonrun-{Guid.NewGuid():N}{extension}");

    [SkippableFact]
    public void The_game_draws_the_showcase_and_saves_a_screenshot_that_is_not_blank()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        var png = TempFile(".png");
        try
        {
            var r = GameProcess.Run(new[] { "--scene", "Showcase", "--screenshot", png, "--frames", "90" });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.True(File.Exists(png), "no screenshot was written\n" + r.Errors);

            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<int>();
            long topBrightness = 0, count = 0;
            for (int i = 0; i < image.Data.Length; i += 3)
            {
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
                if (i < image.Data.Length / 8) { topBrightness += image.Data[i] + image.Data[i + 1] + image.Data[i + 2]; count++; }
            }
            // A drawn scene has gradients, art and text: thousands of colours, not a cleared screen.
            Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours");
            // The night sky is dark but not black.
            Assert.InRange(topBrightness / (double)count, 15, 300);
        }
        finally { File.Delete(png); }
    }

    [SkippableFact]
    public void The_run_theme_reaches_the_sound_device_as_non_silent_samples()
    {
        var why = GameProcess.NoDisplayReason();
        Skip.If(why != null, why);
        var wav = TempFile(".wav");
        var conf = TempFile(".conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {wav}\n");
        try
        {
            var r = GameProcess.Run(new[] { "--scene", "Showcase", "--play-sound", "run-theme", "--frames", "240" },
                new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.True(File.Exists(wav), "OpenAL wrote no wave file\n" + r.Errors);
            var (rms, seconds) = Measure(File.ReadAllBytes(wav));
            Assert.True(seconds > 1, $"only {seconds:F2} s of sound was written");
            Assert.True(rms > 0.01, $"the sound is silent (rms {rms:F5})");
        }
        finally { File.Delete(wav); File.Delete(conf); }
    }

    /// <summary>Root-mean-square level (0..1) and length of a RIFF wave file of 16-bit or float samples.</summary>
    private static (double Rms, double Seconds) Measure(byte[] file)
    {
        var wave = WaveFile.Read(file);
        double sum = 0;
        foreach (var v in wave.Samples) sum += v * v;
        return (wave.Samples.Length == 0 ? 0 : Math.Sqrt(sum / wave.Samples.Length), wave.Seconds);
    }
}

/// <summary>The samples of a RIFF wave file (16-bit, 8-bit or float), interleaved, as −1..1.</summary>
internal sealed record WaveFile(float[] Samples, int Channels, int Rate)
{
    public double Seconds => Samples.Length / (double)Channels / Rate;

    public static WaveFile Read(byte[] file)
    {
        int pos = 12, format = 1, channels = 1, rate = 44100, bits = 16;
        while (pos + 8 <= file.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(file, pos, 4);
            int size = BitConverter.ToInt32(file, pos + 4);
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(file, pos + 8);
                channels = BitConverter.ToUInt16(file, pos + 10);
                rate = BitConverter.ToInt32(file, pos + 12);
                bits = BitConverter.ToUInt16(file, pos + 22);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(file, pos + 32); // extensible: the sub-format
            }
            else if (id == "data")
            {
                // A file still being written has no final size yet: take everything to its end.
                int start = pos + 8, length = size <= 0 || start + size > file.Length ? file.Length - start : size;
                int step = bits / 8;
                var samples = new float[length / step];
                for (int i = 0; i < samples.Length; i++)
                {
                    int at = start + i * step;
                    samples[i] = format == 3 ? BitConverter.ToSingle(file, at) : bits == 16 ? BitConverter.ToInt16(file, at) / 32768f : (file[at] - 128) / 128f;
                }
                return new WaveFile(samples, channels, rate);
            }
            pos += 8 + size + (size & 1);
        }
        return new WaveFile(Array.Empty<float>(), channels, rate);
    }
}
