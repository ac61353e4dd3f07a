using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Moonrun.Engine.Assets;

/// <summary>
/// Keeps a catalog that code made in one file, so the next start reads it back instead of painting
/// and synthesising everything again. The file names the generator it came from (a key the caller
/// derives from the code that made it) and ends with a checksum of everything before it: a file
/// from another version of the code, or a damaged one, is never used.
/// </summary>
public static class CatalogCache
{
    private const uint Magic = 0x4341524D; // "MRAC"
    private const int FormatVersion = 3;

    /// <summary>A key for the code in these assemblies: any rebuild with a change gives another key.</summary>
    public static string KeyOf(params Type[] generators)
    {
        var sb = new StringBuilder();
        foreach (var t in generators) sb.Append(t.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexString(XxHash128.Hash(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>
    /// The catalog kept in <paramref name="path"/> for <paramref name="key"/>, or null when there is
    /// none that fits. With <paramref name="picturesOnDemand"/> the pictures' pixels are checked but
    /// left in the file, read when first asked for: the file stays open, so a newer cache renamed
    /// over it later never changes what this process reads.
    /// </summary>
    /// <remarks>
    /// Any file at all may be lying there (cut short by a full disk, grown into a huge sparse file,
    /// overwritten): its length, header, every count and size, and its checksum are checked before
    /// anything is used, nothing is read past its end, and every failure just means "make the
    /// pictures again". Nothing here may throw or wait.
    /// </remarks>
    public static AssetCatalog? TryRead(string path, string key, bool picturesOnDemand = false)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle? kept = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            long length = file.Length;
            // The trailer (the file's own length, then the checksum) is read first: a file cut short
            // or grown is refused before its body is touched, whatever its size.
            if (length < MinLength || length > MaxLength) return null;
            Span<byte> trailer = stackalloc byte[TrailerLength];
            file.Position = length - TrailerLength;
            file.ReadExactly(trailer);
            if (BitConverter.ToInt64(trailer) != length) return null;
            file.Position = 0;

            if (picturesOnDemand) kept = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var hashing = new HashingReader(file, length - TrailerLength);
            var catalog = Read(hashing, key, kept);
            if (catalog == null || !hashing.Finish().AsSpan().SequenceEqual(trailer[8..])) { kept?.Dispose(); return null; }
            return catalog.Freeze();
        }
        catch (Exception)
        {
            // Whatever was wrong with the file (or the disk under it), the caller paints the pictures again.
            kept?.Dispose();
            return null;
        }
    }

    /// <summary>The file's length and its checksum, at its end.</summary>
    private const int TrailerLength = 8 + 16;
    private const int MinLength = 4 + 4 + 1 + TrailerLength;
    /// <summary>Far above what the game's pictures need; anything larger is not a cache this code wrote.</summary>
    private const long MaxLength = 1L << 30;
    /// <summary>The largest side of a picture the graphics card takes.</summary>
    private const int MaxSide = 8192;

    /// <summary>Reads the body of the file (everything before the checksum) and hashes what it reads.</summary>
    private sealed class HashingReader(Stream inner, long length) : Stream
    {
        private readonly XxHash128 hash = new();
        private readonly long total = length;
        private long left = length;

        private byte[]? scratch;

        /// <summary>Reads past <paramref name="count"/> bytes, hashing them.</summary>
        public void Skip(long count)
        {
            scratch ??= new byte[1 << 16];
            while (count > 0)
            {
                int n = Read(scratch.AsSpan(0, (int)Math.Min(count, scratch.Length)));
                if (n == 0) throw new EndOfStreamException();
                count -= n;
            }
        }

        public long Left => left;
        public byte[] Finish() => left == 0 ? hash.GetCurrentHash() : throw new InvalidDataException("The body was not read to its end.");
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer)
        {
            if (left == 0) return 0;
            if (buffer.Length > left) buffer = buffer[..(int)left];
            int n = inner.Read(buffer);
            if (n == 0) throw new EndOfStreamException();
            hash.Append(buffer[..n]);
            left -= n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => total;
        public override long Position { get => total - left; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Writes the catalog beside <paramref name="path"/> and renames it into place.</summary>
    public static void Write(string path, string key, AssetCatalog catalog)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                var hashing = new HashingWriter(file);
                Serialize(catalog, key, hashing);
                Span<byte> trailer = stackalloc byte[TrailerLength];
                BitConverter.TryWriteBytes(trailer, file.Position + TrailerLength);
                hashing.Hash.GetCurrentHash(trailer[8..]);
                file.Write(trailer);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Passes writes through to the file and hashes them.</summary>
    private sealed class HashingWriter(Stream inner) : Stream
    {
        public XxHash128 Hash { get; } = new();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer) { Hash.Append(buffer); inner.Write(buffer); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private static void Serialize(AssetCatalog catalog, string key, Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(key);

        var white = catalog.White;
        var textures = new List<TextureData>();
        var textureIds = new Dictionary<TextureData, int>(ReferenceEqualityComparer.Instance);
        void Texture(TextureData t) { if (t != white.Texture && !textureIds.ContainsKey(t)) { textureIds[t] = textures.Count; textures.Add(t); } }
        var sprites = new List<Sprite>();
        var spriteIds = new Dictionary<Sprite, int>(ReferenceEqualityComparer.Instance) { [white] = -1 };
        void SpriteOf(Sprite s) { if (!spriteIds.ContainsKey(s)) { Texture(s.Texture); spriteIds[s] = sprites.Count; sprites.Add(s); } }

        foreach (var t in catalog.Textures) Texture(t);
        foreach (var name in catalog.SpriteNames) SpriteOf(catalog.Sprite(name));
        foreach (var name in catalog.ClipNames) foreach (var f in catalog.Clip(name).Frames) SpriteOf(f);

        w.Write(textures.Count);
        byte[] packing = [];
        foreach (var t in textures)
        {
            w.Write(t.Name); w.Write(t.Width); w.Write(t.Height);
            int packed = Pack(t.Pixels, ref packing);
            w.Write(packed);
            w.Write(packing.AsSpan(0, packed));
        }
        w.Write(sprites.Count);
        foreach (var s in sprites)
        {
            w.Write(s.Name);
            w.Write(s.Texture == white.Texture ? -1 : textureIds[s.Texture]);
            w.Write(s.Frame.X); w.Write(s.Frame.Y); w.Write(s.Frame.Width); w.Write(s.Frame.Height);
            w.Write(s.PixelsPerUnit); w.Write(s.Pivot.X); w.Write(s.Pivot.Y);
            w.Write(s.Border.Left); w.Write(s.Border.Top); w.Write(s.Border.Right); w.Write(s.Border.Bottom);
        }
        var names = catalog.SpriteNames.ToList();
        w.Write(names.Count);
        foreach (var name in names) { w.Write(name); w.Write(spriteIds[catalog.Sprite(name)]); }
        var clips = catalog.ClipNames.ToList();
        w.Write(clips.Count);
        foreach (var name in clips)
        {
            var c = catalog.Clip(name);
            w.Write(c.Name); w.Write(c.FramesPerSecond); w.Write(c.Loop);
            w.Write(c.Frames.Length);
            foreach (var f in c.Frames) w.Write(spriteIds[f]);
        }
        var sounds = catalog.SoundNames.ToList();
        w.Write(sounds.Count);
        foreach (var name in sounds)
        {
            var s = catalog.Sound(name);
            w.Write(s.Name); w.Write(s.SampleRate); w.Write(s.Samples.Length);
            w.Write(MemoryMarshal.AsBytes(s.Samples.AsSpan()));
        }
        w.Flush();
    }

    private static AssetCatalog? Read(HashingReader body, string key, Microsoft.Win32.SafeHandles.SafeFileHandle? kept)
    {
        using var r = new BinaryReader(body, Encoding.UTF8, leaveOpen: true);
        if (r.ReadUInt32() != Magic || r.ReadInt32() != FormatVersion || r.ReadString() != key) return null;

        var catalog = new AssetCatalog();
        var textures = new TextureData[Count(body, 1 + 8 + 4 + 1)];
        for (int i = 0; i < textures.Length; i++)
        {
            var (name, w, h, packed) = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            if (w is <= 0 or > MaxSide || h is <= 0 or > MaxSide || packed <= 0 || packed > body.Left)
                throw new InvalidDataException("A picture larger than the file.");
            TextureData t;
            if (kept != null)
            {
                long at = body.Position;
                body.Skip(packed);
                t = new TextureData(name, w, h, px => ReadKept(kept, at, packed, px));
            }
            else
            {
                var bytes = new byte[packed];
                r.BaseStream.ReadExactly(bytes);
                t = new TextureData(name, w, h);
                if (!Unpack(bytes, t.Pixels)) throw new InvalidDataException("A picture that does not unpack to its size.");
            }
            textures[i] = t;
            catalog.AddTexture(t);
        }
        var sprites = new Sprite[Count(body, 1 + 4 + 16 + 12 + 16)];
        for (int i = 0; i < sprites.Length; i++)
        {
            var name = r.ReadString();
            int tex = r.ReadInt32();
            var frame = new PixelRect(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            float ppu = r.ReadSingle();
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            var border = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            var texture = tex == -1 ? catalog.White.Texture : (uint)tex < (uint)textures.Length ? textures[tex] : throw new InvalidDataException("A sprite of no picture.");
            if (frame.X < 0 || frame.Y < 0 || frame.Width <= 0 || frame.Height <= 0
                || frame.X > texture.Width - frame.Width || frame.Y > texture.Height - frame.Height)
                throw new InvalidDataException("A sprite outside its picture.");
            sprites[i] = new Sprite(name, texture, frame, ppu, pivot) { Border = border };
        }
        Sprite SpriteAt(int id) => id == -1 ? catalog.White : (uint)id < (uint)sprites.Length ? sprites[id] : throw new InvalidDataException("No such sprite.");
        int named = Count(body, 1 + 4);
        for (int i = 0; i < named; i++)
        {
            var name = r.ReadString();
            var s = SpriteAt(r.ReadInt32());
            if (s.Name != name) throw new InvalidDataException("A sprite is filed under another name.");
            if (s != catalog.White) catalog.Add(s);
        }
        int clips = Count(body, 1 + 4 + 1 + 4);
        for (int i = 0; i < clips; i++)
        {
            var name = r.ReadString();
            float fps = r.ReadSingle();
            bool loop = r.ReadBoolean();
            var frames = new Sprite[Count(body, 4)];
            for (int f = 0; f < frames.Length; f++) frames[f] = SpriteAt(r.ReadInt32());
            catalog.Add(new SpriteClip(name, frames, fps, loop));
        }
        int sounds = Count(body, 1 + 4 + 4);
        for (int i = 0; i < sounds; i++)
        {
            var name = r.ReadString();
            int rate = r.ReadInt32();
            var samples = new short[Count(body, 2)];
            var raw = MemoryMarshal.AsBytes(samples.AsSpan());
            r.BaseStream.ReadExactly(raw);
            catalog.Add(new SoundData(name, samples, rate));
        }
        if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("Bytes after the last sound.");
        return catalog;
    }

    /// <summary>A count of things at least <paramref name="bytesEach"/> long, which what is left of the file must hold.</summary>
    private static int Count(HashingReader body, int bytesEach)
    {
        Span<byte> raw = stackalloc byte[4];
        body.ReadExactly(raw);
        int n = BitConverter.ToInt32(raw);
        if (n < 0 || (long)n * bytesEach > body.Left) throw new InvalidDataException("A count larger than the file.");
        return n;
    }

    /// <summary>
    /// A picture's pixels from the file checked at start-up. Should the file have been cut since (it is
    /// only ever replaced whole, so something else did it), the picture comes out blank rather than
    /// failing the frame that draws it.
    /// </summary>
    private static void ReadKept(Microsoft.Win32.SafeHandles.SafeFileHandle file, long at, int packed, Span<byte> px)
    {
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(packed);
        try
        {
            int done = 0;
            while (done < packed)
            {
                int n = RandomAccess.Read(file, bytes.AsSpan(done, packed - done), at + done);
                if (n <= 0) break;
                done += n;
            }
            if (done < packed || !Unpack(bytes.AsSpan(0, packed), px)) px.Clear();
        }
        catch (IOException) { px.Clear(); }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(bytes); }
    }

    // Pictures are mostly flat colour and clear pixels: packed, the file is a fraction of their size,
    // and the quickest setting unpacks far faster than the disk would read the difference.
    private const int PackQuality = 1, PackWindow = 22;

    /// <summary>Packs <paramref name="pixels"/> into <paramref name="buffer"/> (grown as needed); the packed length.</summary>
    private static int Pack(ReadOnlySpan<byte> pixels, ref byte[] buffer)
    {
        int bound = System.IO.Compression.BrotliEncoder.GetMaxCompressedLength(pixels.Length);
        if (buffer.Length < bound) buffer = new byte[bound];
        if (!System.IO.Compression.BrotliEncoder.TryCompress(pixels, buffer, out int written, PackQuality, PackWindow))
            throw new InvalidOperationException("A picture could not be packed.");
        return written;
    }

    /// <summary>Unpacks into exactly <paramref name="pixels"/>; false for anything else.</summary>
    private static bool Unpack(ReadOnlySpan<byte> packed, Span<byte> pixels) =>
        System.IO.Compression.BrotliDecoder.TryDecompress(packed, pixels, out int written) && written == pixels.Length;
}
