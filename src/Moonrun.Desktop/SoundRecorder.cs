using Moonrun.Engine.Assets;
using Moonrun.Engine.Audio;

namespace Moonrun.Desktop;

/// <summary>
/// The mix the sound device would get, written to a 16-bit wave file instead, on the game's clock:
/// a headless run records its seconds of sound as fast as it steps (the device plays in real time).
/// The samples are the ones <see cref="MonoGameAudio"/> queues, block for block.
/// </summary>
internal sealed class SoundRecorder : IAudioBackend, IDisposable
{
    private const int BlockSamples = 512;
    private readonly SoftwareMixer mixer = new();
    private readonly float[] block = new float[BlockSamples];
    private readonly byte[] bytes = new byte[BlockSamples * 2];
    private readonly FileStream file;
    private double owed;
    private long samples;

    public SoundRecorder(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        file.Write(new byte[44]); // the header, written once the length is known
    }

    public IVoice CreateVoice(SoundData sound) => mixer.CreateVoice(sound);

    /// <summary>Called once a step: the mix of that much game time goes to the file.</summary>
    public void Pump(double seconds)
    {
        owed += seconds * SoftwareMixer.SampleRate;
        while (owed >= BlockSamples)
        {
            mixer.Render(block);
            MonoGameAudio.ToPcm16(block, bytes);
            file.Write(bytes);
            samples += BlockSamples;
            owed -= BlockSamples;
        }
    }

    public void Dispose()
    {
        var h = new byte[44];
        void Text(int at, string s) { for (int i = 0; i < 4; i++) h[at + i] = (byte)s[i]; }
        void Int(int at, int v) => BitConverter.TryWriteBytes(h.AsSpan(at), v);
        void Short(int at, short v) => BitConverter.TryWriteBytes(h.AsSpan(at), v);
        int data = (int)(samples * 2);
        Text(0, "RIFF"); Int(4, 36 + data); Text(8, "WAVE");
        Text(12, "fmt "); Int(16, 16); Short(20, 1); Short(22, 1); Int(24, SoftwareMixer.SampleRate); Int(28, SoftwareMixer.SampleRate * 2); Short(32, 2); Short(34, 16);
        Text(36, "data"); Int(40, data);
        file.Position = 0;
        file.Write(h);
        file.Dispose();
    }
}
