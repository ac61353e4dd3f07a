using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Unicode;

namespace Moonrun.Game.Profile;

/// <summary>
/// Writes and reads the one <see cref="MyData"/> object graph of config.dat in the published
/// binary record format: stream header, library, class with member types, the member values
/// (string, null and reference records), the Int32 array, end. Only that shape is accepted: the
/// reader is strict so that a damaged or foreign file is refused as a whole, never half-loaded,
/// and it allocates nothing that the bytes in hand cannot back.
/// </summary>
public static class SaveRecord
{
    public const string ClassName = "MyData";
    public const int MemberCount = 20;
    /// <summary>A real record is a few hundred bytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The code module that declares <see cref="MyData"/>, in assembly display-name form.</summary>
    public static readonly string LibraryName =
        typeof(MyData).Assembly.GetName().Name + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const int RootId = 1, LibraryId = 2, FirstObjectId = 3;

    // Record types.
    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    // Member kinds and primitive types.
    private const byte KindPrimitive = 0, KindString = 1, KindPrimitiveArray = 7, Int32Type = 8, DateTimeType = 13;

    private enum Shape : byte { Int, Text, Array, Date }

    /// <summary>What each member holds, by file order.</summary>
    private static readonly byte[] MemberShapes = ProfileMembers.Record.Select(m => (byte)(m.Shape switch
    {
        ProfileShape.Text => Shape.Text,
        ProfileShape.AvatarList => Shape.Array,
        ProfileShape.Date => Shape.Date,
        _ => Shape.Int,
    })).ToArray();

    private static ReadOnlySpan<byte> Shapes => MemberShapes;

    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    // ---- writing ---------------------------------------------------------------------------------

    /// <summary>
    /// Writes the record into <paramref name="buffer"/> (grown when too small) and returns the
    /// length. Texts that are the same object as an earlier text member become reference records.
    /// </summary>
    public static int Write(MyData data, ref byte[] buffer)
    {
        var w = new Writer(buffer);
        w.Byte(SerializedStreamHeader);
        w.Int(RootId);
        w.Int(-1);
        w.Int(1);
        w.Int(0);

        w.Byte(BinaryLibrary);
        w.Int(LibraryId);
        w.Text(LibraryName);

        w.Byte(ClassWithMembersAndTypes);
        w.Int(RootId);
        w.Text(ClassName);
        w.Int(MemberCount);
        foreach (var name in MyData.MemberNames) w.Text(name);
        var shapes = Shapes;
        for (int i = 0; i < MemberCount; i++)
            w.Byte((Shape)shapes[i] switch { Shape.Text => KindString, Shape.Array => KindPrimitiveArray, _ => KindPrimitive });
        for (int i = 0; i < MemberCount; i++)
        {
            var s = (Shape)shapes[i];
            if (s == Shape.Date) w.Byte(DateTimeType);
            else if (s != Shape.Text) w.Byte(Int32Type);
        }
        w.Int(LibraryId);

        int nextId = FirstObjectId;
        var members = ProfileMembers.Record;
        Span<int> textIds = stackalloc int[MemberCount];
        int arrayId = 0;
        for (int i = 0; i < MemberCount; i++)
        {
            switch (members[i])
            {
                case ProfileMember<int> m: w.Int(m.FromRecord(data)); break;
                case ProfileMember<DateTime> m: w.Long(DateTimeData(m.FromRecord(data))); break;
                case ProfileMember<string?> m: textIds[i] = WriteText(ref w, m.FromRecord(data), data, textIds[..i], ref nextId); break;
                case AvatarListMember m:
                    if (m.FromRecord(data) == null) w.Byte(ObjectNull);
                    else
                    {
                        arrayId = nextId++;
                        w.Byte(MemberReference);
                        w.Int(arrayId);
                    }
                    break;
            }
        }

        if (data.AVTList is { } list)
        {
            w.Byte(ArraySinglePrimitive);
            w.Int(arrayId);
            w.Int(list.Length);
            w.Byte(Int32Type);
            foreach (int v in list) w.Int(v);
        }
        w.Byte(MessageEnd);
        buffer = w.Buffer;
        return w.Length;
    }

    /// <summary>The format's DateTime: ticks in bits 0..61, the kind (0 unspecified, 1 UTC, 2 local) in bits 62..63.</summary>
    public static long DateTimeData(DateTime value) => value.Ticks | ((long)value.Kind << 62);

    /// <summary>
    /// A text member: null, a reference to the first earlier text member that is the same object,
    /// or a new string record. <paramref name="earlierIds"/> holds the ids of the members before it.
    /// </summary>
    private static int WriteText(ref Writer w, string? text, MyData data, ReadOnlySpan<int> earlierIds, ref int nextId)
    {
        if (text == null) { w.Byte(ObjectNull); return 0; }
        int earlierId = 0;
        for (int j = 0; j < earlierIds.Length && earlierId == 0; j++)
            if (earlierIds[j] != 0 && ProfileMembers.Record[j] is ProfileMember<string?> earlier && ReferenceEquals(text, earlier.FromRecord(data)))
                earlierId = earlierIds[j];
        if (earlierId != 0)
        {
            w.Byte(MemberReference);
            w.Int(earlierId);
            return earlierId;
        }
        int id = nextId++;
        w.Byte(BinaryObjectString);
        w.Int(id);
        w.Text(text);
        return id;
    }

    private struct Writer(byte[] buffer)
    {
        public byte[] Buffer = buffer;
        public int Length;

        private Span<byte> Take(int n)
        {
            if (Length + n > Buffer.Length) Array.Resize(ref Buffer, Math.Max(Buffer.Length * 2, Length + n + 256));
            var span = Buffer.AsSpan(Length, n);
            Length += n;
            return span;
        }

        public void Byte(byte b) => Take(1)[0] = b;
        public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void Long(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);

        /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, low group first, then the bytes.</summary>
        public void Text(string s)
        {
            int count = Encoding.UTF8.GetByteCount(s);
            uint n = (uint)count;
            while (n >= 0x80) { Byte((byte)(n | 0x80)); n >>= 7; }
            Byte((byte)n);
            Encoding.UTF8.GetBytes(s, Take(count));
        }
    }

    // ---- reading ---------------------------------------------------------------------------------

    /// <summary>
    /// Reads one <see cref="MyData"/> graph. False for anything that is not exactly such a graph:
    /// other record types, lengths past the end, bad UTF-8, references to nothing, to the record
    /// itself or to the wrong kind of object, duplicate or non-positive ids, counts the bytes
    /// cannot hold. Never throws on any input.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> file, [NotNullWhen(true)] out MyData? result)
    {
        result = null;
        var r = new Reader(file);

        if (r.Byte() != SerializedStreamHeader) return false;
        int rootId = r.Int();
        r.Int(); // header id: unused by readers
        if (r.Int() != 1 || r.Int() != 0 || !r.Ok || rootId <= 0) return false;

        // Every id seen, with what it names: a string, an int array, or null for a library or the record.
        var objects = new Dictionary<int, object?>();

        byte type = r.Byte();
        while (r.Ok && type == BinaryLibrary)
        {
            if (!ReadLibrary(ref r, objects)) return false;
            type = r.Byte();
        }
        if (!r.Ok || type != ClassWithMembersAndTypes) return false;

        int classId = r.Int();
        if (!r.Ok || classId != rootId || !objects.TryAdd(classId, null)) return false;
        if (!r.TextEquals(ClassName)) return false;
        if (r.Int() != MemberCount || !r.Ok) return false;

        // order[i] = which MyData member (by table index) the i-th member in the file is.
        Span<byte> order = stackalloc byte[MemberCount];
        Span<bool> seen = stackalloc bool[MemberCount];
        for (int i = 0; i < MemberCount; i++)
        {
            int member = r.MemberName();
            if (member < 0 || seen[member]) return false;
            seen[member] = true;
            order[i] = (byte)member;
        }
        var shapes = Shapes;
        for (int i = 0; i < MemberCount; i++)
        {
            byte kind = r.Byte();
            var expected = (Shape)shapes[order[i]] switch { Shape.Text => KindString, Shape.Array => KindPrimitiveArray, _ => KindPrimitive };
            if (kind != expected) return false;
        }
        for (int i = 0; i < MemberCount; i++)
        {
            var s = (Shape)shapes[order[i]];
            if (s == Shape.Text) continue;
            if (r.Byte() != (s == Shape.Date ? DateTimeType : Int32Type)) return false;
        }
        int libraryId = r.Int();
        if (!r.Ok || !objects.TryGetValue(libraryId, out var lib) || lib is not LibraryMark) return false;

        // Member values. Texts and the array may name records that come later: resolved at the end.
        Span<int> ints = stackalloc int[MemberCount];
        Span<int> refs = stackalloc int[MemberCount];
        var texts = new string?[MemberCount];
        int[]? inlineArray = null;
        long dateData = 0;
        for (int i = 0; i < MemberCount; i++)
        {
            int member = order[i];
            switch ((Shape)shapes[member])
            {
                case Shape.Int:
                    ints[member] = r.Int();
                    break;
                case Shape.Date:
                    dateData = r.Long();
                    break;
                case Shape.Text:
                    switch (r.Byte())
                    {
                        case ObjectNull: break;
                        case MemberReference: refs[member] = r.Int(); if (refs[member] <= 0) return false; break;
                        case BinaryObjectString:
                            if (!ReadString(ref r, objects, out texts[member])) return false;
                            break;
                        default: return false;
                    }
                    break;
                case Shape.Array:
                    switch (r.Byte())
                    {
                        case ObjectNull: break;
                        case MemberReference: refs[member] = r.Int(); if (refs[member] <= 0) return false; break;
                        case ArraySinglePrimitive:
                            if (!ReadArray(ref r, objects, out inlineArray)) return false;
                            break;
                        default: return false;
                    }
                    break;
            }
            if (!r.Ok) return false;
        }

        // The records the members point to, then the end.
        while (true)
        {
            type = r.Byte();
            if (!r.Ok) return false;
            if (type == MessageEnd) break;
            bool ok = type switch
            {
                ArraySinglePrimitive => ReadArray(ref r, objects, out _),
                BinaryObjectString => ReadString(ref r, objects, out _),
                BinaryLibrary => ReadLibrary(ref r, objects),
                _ => false,
            };
            if (!ok) return false;
        }

        int[]? avatars = inlineArray;
        for (int member = 0; member < MemberCount; member++)
        {
            if (refs[member] == 0) continue;
            if (!objects.TryGetValue(refs[member], out var target)) return false;
            if ((Shape)shapes[member] == Shape.Text)
            {
                if (target is not string text) return false;
                texts[member] = text;
            }
            else
            {
                if (target is not int[] array) return false;
                avatars = array;
            }
        }

        long ticks = dateData & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        // Kind 3 is a local time in the repeated hour of a daylight-saving change.
        var dateKind = ((ulong)dateData >> 62) switch { 0 => DateTimeKind.Unspecified, 1 => DateTimeKind.Utc, _ => DateTimeKind.Local };

        var date = new DateTime(ticks, dateKind);
        var record = MyData.Blank();
        var members = ProfileMembers.Record;
        for (int member = 0; member < MemberCount; member++)
            switch (members[member])
            {
                case ProfileMember<int> m: m.ToRecord(record, ints[member]); break;
                case ProfileMember<DateTime> m: m.ToRecord(record, date); break;
                case ProfileMember<string?> m: m.ToRecord(record, texts[member]); break;
                case AvatarListMember m: m.ToRecord(record, avatars); break;
            }
        result = record;
        return true;
    }

    private sealed class LibraryMark { }

    private static bool ReadLibrary(ref Reader r, Dictionary<int, object?> objects)
    {
        int id = r.Int();
        if (!r.SkipText() || id <= 0) return false;
        return objects.TryAdd(id, Mark);
    }

    private static readonly LibraryMark Mark = new();

    private static bool ReadString(ref Reader r, Dictionary<int, object?> objects, out string? text)
    {
        int id = r.Int();
        text = r.String();
        return text != null && id > 0 && objects.TryAdd(id, text);
    }

    private static bool ReadArray(ref Reader r, Dictionary<int, object?> objects, out int[]? array)
    {
        array = null;
        int id = r.Int();
        int length = r.Int();
        byte elementType = r.Byte();
        if (!r.Ok || id <= 0 || elementType != Int32Type || length < 0 || (long)length * 4 > r.Remaining) return false;
        var values = new int[length];
        for (int i = 0; i < length; i++) values[i] = r.Int();
        if (!r.Ok || !objects.TryAdd(id, values)) return false;
        array = values;
        return true;
    }

    /// <summary>Reads little-endian values; past the end it turns not-ok and yields zeros.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int pos;
        public bool Ok = true;

        public readonly int Remaining => data.Length - pos;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (!Ok || n < 0 || n > data.Length - pos) { Ok = false; return default; }
            var span = data.Slice(pos, n);
            pos += n;
            return span;
        }

        public byte Byte() { var s = Take(1); return Ok ? s[0] : (byte)0; }
        public int Int() { var s = Take(4); return Ok ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0; }
        public long Long() { var s = Take(8); return Ok ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0; }

        /// <summary>The 7-bit length of a string: at most five groups and at most int.MaxValue.</summary>
        private int Length()
        {
            uint value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                if (!Ok) return -1;
                if (shift == 28 && b > 0x07) { Ok = false; return -1; }
                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return (int)value;
            }
            Ok = false;
            return -1;
        }

        private ReadOnlySpan<byte> Utf8Bytes()
        {
            int n = Length();
            if (!Ok) return default;
            var bytes = Take(n);
            if (Ok && !Utf8.IsValid(bytes)) Ok = false;
            return bytes;
        }

        public string? String()
        {
            var bytes = Utf8Bytes();
            return Ok ? Encoding.UTF8.GetString(bytes) : null;
        }

        public bool SkipText() { Utf8Bytes(); return Ok; }

        public bool TextEquals(string expected)
        {
            var bytes = Utf8Bytes();
            if (!Ok || bytes.Length != expected.Length) return false;
            for (int i = 0; i < bytes.Length; i++) if (bytes[i] != expected[i]) return false;
            return true;
        }

        /// <summary>The table index of the member name that follows, or -1.</summary>
        public int MemberName()
        {
            var bytes = Utf8Bytes();
            if (!Ok) return -1;
            var names = MyData.MemberNames;
            for (int m = 0; m < names.Length; m++)
            {
                string name = names[m];
                if (bytes.Length != name.Length) continue;
                int i = 0;
                while (i < bytes.Length && bytes[i] == name[i]) i++;
                if (i == bytes.Length) return m;
            }
            return -1;
        }
    }
}
