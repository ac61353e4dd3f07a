using System.IO.Compression;
using System.Security.Cryptography;

namespace Moonrun.Game.Replays;

/// <summary>
/// The recording's file: "MRRC", a format byte, the compressed body, and a SHA-256 of all that
/// before it. A file that is cut short, changed by a stray byte, too large or not a recording is
/// refused with the reason, never half read; a changed score or input that keeps the checksum
/// right still reads, and is then caught by playing it again.
/// </summary>
public static class RecordingFile
{
    public const string Extension = ".mrr";
    private static ReadOnlySpan<byte> Magic => "MRRC"u8;
    private const byte Format = 1;
    private const int HashBytes = 32;

    /// <summary>Largest file accepted: a long run's recording is a few kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>Largest body once inflated, so a small file cannot unpack into a huge one.</summary>
    public const int MaxBodyBytes = 2 * 1024 * 1024;
    /// <summary>Three hours of steps: longer than any run lasts.</summary>
    public const int MaxFrames = 3 * 60 * 60 * 60;
    private const int MaxText = 64, MaxValues = 256, MaxSettings = 64;

    public static byte[] Write(RunRecording r)
    {
        var body = new ByteWriter(512 + r.Inputs.Length);
        body.Text(r.Build);
        body.Text(r.Map);
        body.Int32(r.Seed);
        body.VarLong(r.Draws);
        body.VarLong(r.ClockOrigin.Ticks);
        body.Byte((byte)r.ClockOrigin.Kind);
        body.Double(r.ClockElapsed);
        body.Double(r.EngineTime);
        body.VarLong(r.EngineFrame);
        body.VarULong((ulong)r.FrameRate);
        body.VarULong((ulong)r.StartValues.Count);
        foreach (var v in r.StartValues) { body.Text(v.Name); body.Byte((byte)v.Kind); body.VarLong(v.Bits); }
        body.VarULong((ulong)r.Settings.Count);
        foreach (var (key, value) in r.Settings) { body.Text(key); body.VarLong(value); }
        var o = r.Outcome;
        foreach (int n in new[] { o.Frames, o.Score, o.Cassettes, o.Medals, o.Deaths, o.Revives, o.Magnets, o.Boosts }) body.VarLong(n);
        body.UInt64(o.FinalFrame);
        body.UInt64(o.Course);
        body.VarULong((ulong)o.DeathFrames.Length);
        foreach (int f in o.DeathFrames) body.VarLong(f);
        body.VarULong((ulong)r.Inputs.Length);
        body.Bytes(r.Inputs);

        using var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(Format);
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(body.Written);
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    /// <summary>Reads a recording; throws <see cref="RecordingException"/> with the reason when the bytes are not a usable one.</summary>
    public static RunRecording Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes) throw new RecordingException($"the recording is {file.Length / 1024} KB, more than the {MaxFileBytes / 1024} KB a run can need");
        if (file.Length < Magic.Length + 1 + HashBytes || !file[..Magic.Length].SequenceEqual(Magic))
            throw new RecordingException(file.Length == 0 ? "the recording is empty" : "this is not a run recording");
        if (file[Magic.Length] != Format) throw new RecordingException($"the recording is in format {file[Magic.Length]}, which this build cannot read");
        var covered = file[..^HashBytes];
        if (!SHA256.HashData(covered).AsSpan().SequenceEqual(file[^HashBytes..]))
            throw new RecordingException("the recording is damaged (its checksum does not match): cut short or changed");
        var body = Inflate(covered[(Magic.Length + 1)..]);
        try { return ReadBody(body); }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            throw new RecordingException("the recording holds values no run can have");
        }
    }

    private static byte[] Inflate(ReadOnlySpan<byte> compressed)
    {
        using var input = new MemoryStream(compressed.ToArray(), writable: false);
        using var z = new DeflateStream(input, CompressionMode.Decompress);
        var buffer = new byte[Math.Min(MaxBodyBytes + 1, Math.Max(4096, compressed.Length * 8))];
        int total = 0;
        try
        {
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > MaxBodyBytes) throw new RecordingException("the recording unpacks to more than a run can hold");
                    Array.Resize(ref buffer, Math.Min(MaxBodyBytes + 1, buffer.Length * 2));
                }
                int n = z.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
        }
        catch (InvalidDataException) { throw new RecordingException("the recording's body cannot be unpacked"); }
        if (total > MaxBodyBytes) throw new RecordingException("the recording unpacks to more than a run can hold");
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static RunRecording ReadBody(ReadOnlySpan<byte> body)
    {
        var r = new ByteReader(body);
        string build = r.Text(MaxText, "build");
        string map = r.Text(MaxText, "map");
        if (map is not (SceneNames.Map1 or SceneNames.Map2)) throw new RecordingException($"the recording is of '{Clip(map)}', which is not a map");
        int seed = r.Int32();
        long draws = r.VarLong();
        if (draws < 0 || draws > 1L << 40) throw new RecordingException("the recording's random sequence stands where none can");
        long ticks = r.VarLong();
        byte kind = r.Byte();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || kind > 2) throw new RecordingException("the recording's date is not a date");
        double clockElapsed = r.Double(), engineTime = r.Double();
        long engineFrame = r.VarLong();
        if (!double.IsFinite(clockElapsed) || clockElapsed < 0 || !double.IsFinite(engineTime) || engineTime < 0 || engineTime > 1e9 || engineFrame < 0)
            throw new RecordingException("the recording's engine time is not one a session can have");
        int rate = r.Count(240, "steps a second");
        if (rate != 60) throw new RecordingException($"the recording steps {rate} times a second; runs step 60 times");

        var values = new StartValue[r.Count(MaxValues, "starting values")];
        for (int i = 0; i < values.Length; i++)
        {
            string name = r.Text(MaxText, "starting value's name");
            byte k = r.Byte();
            if (k > 2) throw new RecordingException($"the recording's value '{name}' is of no known kind");
            long bits = r.VarLong();
            if (bits < int.MinValue || bits > int.MaxValue) throw new RecordingException($"the recording's value '{name}' is out of range");
            values[i] = new StartValue(name, (StartValueKind)k, (int)bits);
        }
        var settings = new (string, int)[r.Count(MaxSettings, "settings")];
        for (int i = 0; i < settings.Length; i++)
        {
            string key = r.Text(MaxText, "setting's name");
            long v = r.VarLong();
            if (v < int.MinValue || v > int.MaxValue) throw new RecordingException($"the recording's setting '{key}' is out of range");
            settings[i] = (key, (int)v);
        }
        Span<int> n = stackalloc int[8];
        for (int i = 0; i < n.Length; i++)
        {
            long v = r.VarLong();
            // The score screen's magnet and boost counts can dip below zero (it shows them clamped).
            long least = i >= 6 ? -1_000_000 : 0;
            if (v < least || v > int.MaxValue) throw new RecordingException("the recording's result holds a negative or absurd figure");
            n[i] = (int)v;
        }
        if (n[0] < 1 || n[0] > MaxFrames) throw new RecordingException($"the recording claims {n[0]} steps; a run has 1 to {MaxFrames}");
        ulong finalFrame = r.UInt64(), course = r.UInt64();
        var deaths = new int[r.Count(10_000, "deaths")];
        for (int i = 0; i < deaths.Length; i++)
        {
            long f = r.VarLong();
            if (f < 1 || f > n[0]) throw new RecordingException("the recording has a death outside the run");
            deaths[i] = (int)f;
        }
        int inputLength = r.Count(MaxBodyBytes, "bytes of input");
        var inputs = r.Bytes(inputLength).ToArray();
        if (!r.AtEnd) throw new RecordingException("the recording has bytes after its end");
        InputEvents.Read(inputs, n[0]); // every event checked now, so a bad one is refused before anything plays
        foreach (var v in values) StartValues.CheckRange(v);
        foreach (var (_, value) in settings) StartValues.CheckSetting(value);

        return new RunRecording
        {
            Build = build, Map = map, Seed = seed, Draws = draws,
            ClockOrigin = new DateTime(ticks, (DateTimeKind)kind), ClockElapsed = clockElapsed,
            EngineTime = engineTime, EngineFrame = engineFrame, FrameRate = rate,
            StartValues = values, Settings = settings, Inputs = inputs,
            Outcome = new RunOutcome
            {
                Frames = n[0], Score = n[1], Cassettes = n[2], Medals = n[3], Deaths = n[4], Revives = n[5], Magnets = n[6], Boosts = n[7],
                FinalFrame = finalFrame, Course = course, DeathFrames = deaths,
            },
        };
    }

    private static string Clip(string s) => s.Length <= 32 ? s : s[..32] + "…";
}
