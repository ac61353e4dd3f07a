/*
 * Checks SaveRecord, which turns a MyData profile into a .NET binary-format (NRBF) stream and
 * back. Write and Read cover round trips, Cursor walks the exact byte layout, and the platform's
 * NrbfDecoder gives a second opinion on the output. Streams built by hand with RecordBytes then
 * feed the reader, first valid layouts that differ from the writer's, then damaged ones. Good
 * stops after the member values and its callers append the rest, so the ids must agree: 1 is the
 * class, 2 the library, 3 the first text and 4 the array.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Moonrun.Game.Tests.Profile;

public class SaveRecordTests
{
    /// <summary>
    /// The Local kind makes the top two bits of the stored date non-zero, so the layout check
    /// notices a writer that drops them.
    /// </summary>
    private static readonly DateTime Spring = new(2026, 5, 17, 8, 30, 15, DateTimeKind.Local);

    /// <summary>
    /// Holds a non-ASCII text, a null and an empty text, so one file shows the three ways a text is
    /// stored. The 7 extra ticks are 700 ns, which rounding to seconds or milliseconds would lose.
    /// </summary>
    private static MyData KnownProfile() => new(42, "Zoë", null, "", 1, 0, 3, RecordBytes.Avatars(12, 70),
        5, 1234, 1, 2, 3, 4, 5, 6, 1, 0, Spring.AddTicks(7), 1);

    /// <summary>
    /// The writer takes the buffer by ref and returns the byte count. Sixteen bytes cannot hold a
    /// profile, since 70 avatars alone take 280, so the writer has to put a larger array in the
    /// variable. Only the first n bytes are the file; the rest of the buffer is cut off here.
    /// </summary>
    private static byte[] Write(MyData data)
    {
        byte[] buffer = new byte[16];
        int n = SaveRecord.Write(data, ref buffer);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// Asserts acceptance before returning, so callers compare only data from a file the reader
    /// took.
    /// </summary>
    private static MyData Read(byte[] file)
    {
        Assert.True(SaveRecord.TryRead(file, out var data), "the reader refused the file");
        return data;
    }

    public static TheoryData<DateTimeKind> Kinds => new() { DateTimeKind.Local, DateTimeKind.Utc, DateTimeKind.Unspecified };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_field_survives_a_round_trip_with_the_date_kind(DateTimeKind kind)
    {
        // Adds 0.1234567 s, a fraction that uses the full 100 ns resolution of DateTime.
        var restart = new DateTime(2031, 12, 31, 23, 59, 59, kind).AddTicks(1234567);
        // Puts a 1 at indexes 0, 3, 6 up to 69, which is 24 ones, so a shifted or shortened list
        // does not compare equal.
        var avatars = Enumerable.Range(0, 70).Select(i => i % 3 == 0 ? 1 : 0).ToArray();
        // The numbers reach both ends of the int range, and the texts are one null, one empty and
        // one of 10 characters that takes 14 bytes in UTF-8, so a length counted in characters
        // would fail.
        var original = new MyData(int.MinValue, null, "", "pässwörd ✓", 1, 1, 70, avatars,
            -1, int.MaxValue, 11, 12, 13, 14, 15, 16, 1, 1, restart, 0);

        var read = Read(Write(original));

        Assert.Equal(int.MinValue, read.UserID);
        Assert.Null(read.Nikname);              // absent stays absent …
        Assert.Equal("", read.Email);           // … and empty stays empty
        Assert.Equal("pässwörd ✓", read.Password);
        Assert.Equal((1, 1, 70), (read.IsLoggedIn, read.IsGuest, read.ThisActiveAvatar));
        Assert.Equal(avatars, read.AVTList);
        Assert.Equal(new[] { -1, int.MaxValue, 11, 12, 13, 14, 15, 16, 1, 1, 0 },
            new[] { read.LastScore, read.HighScore, read.WolfNum, read.CassetteNum, read.HeartNum, read.MagnetNum,
                    read.BoostNum, read.GemNum, read.Map2, read.TodayIsSpined, read.IsFirstTimeRun });
        // DateTime equality compares ticks and ignores the kind, so the two are asserted
        // separately.
        Assert.Equal(restart.Ticks, read.ReStartAt.Ticks);
        Assert.Equal(kind, read.ReStartAt.Kind);
    }

    [Fact]
    public void A_known_profile_is_laid_out_byte_for_byte()
    {
        var file = Write(KnownProfile());
        // The cursor advances with each check, so the checks below must stay in file order; a
        // wrong length early on shifts everything after it.
        var c = new Cursor(file);

        // stream header
        c.Byte(0, "header record type"); c.Int(1, "root id"); c.Int(-1, "header id"); c.Int(1, "major"); c.Int(0, "minor");
        // library
        c.Byte(12, "library record type"); c.Int(2, "library id");
        c.Text("Moonrun.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "library name");
        // class with member types
        c.Byte(5, "class record type"); c.Int(1, "object id"); c.Text("MyData", "class name"); c.Int(20, "member count");
        // The names are spelled out here instead of taken from MyData.MemberNames, so a changed
        // name in the product code fails this test even though writer and reader would still agree
        // with each other.
        foreach (var name in new[] { "dfgdfg", "yujnd", "fcpwm", "coc82e", "cowm8", "rjnboe", "du92m", "ocjwp", "cvbcr", "c52e8",
                                     "vwldc", "edfimf", "cnw0p", "qxldso", "P1330", "thd85d", "ecxl5", "M8585M", "dlfeuu", "ii11io" })
            c.Text(name, "member name");
        // One byte per member, 20 in all: 0 is a primitive, 1 a string and 7 an array of
        // primitives.
        c.Bytes([0, 1, 1, 1, 0, 0, 0, 7, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "member kinds");
        // Only primitives and primitive arrays have an entry here, so the three strings leave 20 -
        // 3 = 17 bytes. 8 is Int32 and 13 is DateTime.
        c.Bytes([8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 13, 8], "additional type bytes");
        c.Int(2, "class library id");
        // values
        c.Int(42, "dfgdfg");
        // Ids 1 and 2 belong to the class and the library, so the first text gets 3. "Zoë" has 3
        // characters but a length byte of 4, because ë takes two bytes.
        c.Byte(6, "yujnd string record"); c.Int(3, "yujnd id"); c.Bytes([4, (byte)'Z', (byte)'o', 0xC3, 0xAB], "yujnd UTF-8 with its length");
        // A null is a lone record byte without an id, which is why the next text gets 4 and the
        // array 5.
        c.Byte(10, "fcpwm null record");
        c.Byte(6, "coc82e string record"); c.Int(4, "coc82e id"); c.Bytes([0], "coc82e empty text");
        c.Int(1, "cowm8"); c.Int(0, "rjnboe"); c.Int(3, "du92m");
        c.Byte(9, "ocjwp reference record"); c.Int(5, "ocjwp array id");
        // Steps through the values in parallel with the names; both lists must keep the same order
        // and length.
        int v = 0;
        foreach (var name in new[] { "cvbcr", "c52e8", "vwldc", "edfimf", "cnw0p", "qxldso", "P1330", "thd85d", "ecxl5", "M8585M" })
            c.Int(new[] { 5, 1234, 1, 2, 3, 4, 5, 6, 1, 0 }[v++], name);
        // Addition binds tighter than |, so the 7 ticks are added first. Ticks use the low 62 bits
        // and Local is 2 in the two bits above them, which makes the stored long negative.
        c.Long(Spring.Ticks + 7 | (2L << 62), "dlfeuu ticks with the local kind in the top bits");
        c.Int(1, "ii11io");
        // array and end
        c.Byte(15, "array record type"); c.Int(5, "array id"); c.Int(70, "array length"); c.Byte(8, "element type Int32");
        var expected = RecordBytes.Avatars(12, 70);
        for (int i = 0; i < 70; i++) c.Int(expected[i], $"avatar {i + 1}");
        c.Byte(11, "end record");
        // Reaching the exact end shows that nothing follows the end record.
        Assert.Equal(file.Length, c.Position);
    }

    /// <summary>
    /// A round trip cannot reveal a mistake shared by our writer and reader; the platform's decoder
    /// can.
    /// </summary>
    [Fact]
    public void An_independent_reader_decodes_our_file()
    {
        var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Write(KnownProfile())));

        Assert.Equal("MyData", record.TypeName.FullName);
        Assert.Equal("Moonrun.Game", record.TypeName.AssemblyName!.Name);
        Assert.Equal(MyData.MemberNames, record.MemberNames);
        Assert.Equal(42, record.GetInt32("dfgdfg"));
        Assert.Equal("Zoë", record.GetString("yujnd"));
        Assert.Null(record.GetString("fcpwm"));
        Assert.Equal("", record.GetString("coc82e"));
        Assert.Equal(1234, record.GetInt32("c52e8"));
        Assert.Equal(6, record.GetInt32("thd85d"));
        var restart = record.GetDateTime("dlfeuu");
        Assert.Equal((Spring.Ticks + 7, DateTimeKind.Local), (restart.Ticks, restart.Kind));
        // The cast also checks that the array is one-dimensional and holds Int32.
        var avatars = ((SZArrayRecord<int>)record.GetArrayRecord("ocjwp")!).GetArray();
        Assert.Equal(RecordBytes.Avatars(12, 70), avatars);
    }

    [Fact]
    public void The_same_text_object_is_written_once_and_referenced()
    {
        // As after ClearLastData: the three texts are the one empty string.
        string empty = "";
        // The same string object is passed three times. The writer should emit the text once with
        // id 3 and point the other two members at it.
        var file = Write(new MyData(0, empty, empty, empty, 0, 1, 1, SaveScoresState.NewAvatarList(), 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, Spring, 0));
        var record = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(file));
        Assert.Equal(("", "", ""), (record.GetString("yujnd"), record.GetString("fcpwm"), record.GetString("coc82e")));

        var read = Read(file);
        // Assert.Same compares object identity, so the reader must resolve both references to one
        // string instance.
        Assert.Same(read.Nikname, read.Email);
        Assert.Same(read.Nikname, read.Password);
        Assert.Equal(1, CountOf(file, [6, 3, 0, 0, 0, 0])); // one string record, id 3, empty
        Assert.Equal(2, CountOf(file, [9, 3, 0, 0, 0]));    // two references to it
    }

    [Fact]
    public void Reference_records_to_an_earlier_string_are_resolved()
    {
        // The first text defines id 3 and the next two members refer back to it, while the array
        // with id 4 follows only after the values.
        var file = new RecordBytes().Header().Library()
            .Class()
            .Values(7, b => b.String(3, ""), b => b.Ref(3), b => b.Ref(3), b => b.Ref(4), Spring)
            .Array(4, RecordBytes.Avatars())
            .End().ToArray();

        var read = Read(file);
        Assert.Equal(("", "", ""), (read.Nikname, read.Email, read.Password));
        Assert.Equal(7, read.UserID);
        Assert.Equal(RecordBytes.Avatars(), read.AVTList);
    }

    [Fact]
    public void Any_positive_ids_in_any_order_are_accepted_with_forward_references()
    {
        // Ids far from ours, the library after the class's values, a text and the array that come later.
        var file = new RecordBytes().Header(rootId: 900).Library(id: 17)
            .Class(id: 900, libraryId: 17)
            .Values(1, b => b.String(55, "Ann"), b => b.Ref(31), b => b.String(8, "pw"), b => b.Ref(12345), Spring)
            .String(31, "ann@example.org")
            .Library(id: 4, name: "Other")
            .Array(12345, RecordBytes.Avatars(20))
            .End().ToArray();

        var read = Read(file);
        Assert.Equal(("Ann", "ann@example.org", "pw"), (read.Nikname, read.Email, read.Password));
        Assert.Equal(RecordBytes.Avatars(20), read.AVTList);
    }

    /// <summary>A valid file up to the end of the member values; each bad file below spoils one thing in it.</summary>
    private static RecordBytes Good(Action<RecordBytes>? nik = null, Action<RecordBytes>? avatars = null) =>
        new RecordBytes().Header().Library().Class()
            .Values(1, nik ?? (b => b.String(3, "n")), b => b.Null(), b => b.Null(), avatars ?? (b => b.Ref(4)), Spring);

    [Fact]
    public void The_base_of_the_bad_files_is_itself_good()
    {
        // If this base were refused, the files derived from it would be refused too, and their
        // rows would prove nothing.
        Assert.Equal("n", Read(Good().Array(4, RecordBytes.Avatars()).End().ToArray()).Nikname);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var av = RecordBytes.Avatars();
        // Appends valid values, the array and the end record to a stream whose fault lies in or
        // before the class record.
        byte[] Whole(RecordBytes upToClass) => upToClass
            .Values(1, b => b.String(3, "n"), b => b.Null(), b => b.Null(), b => b.Ref(4), Spring).Array(4, av).End().ToArray();
        // The arrays are cloned because RecordBytes shares them; editing them in place would spoil
        // other tests.
        var names = (string[])RecordBytes.Names.Clone(); names[4] = "cowm9";
        // Repeats "cowm8" in place of "rjnboe", so the count stays 20 while one member is missing.
        var twice = (string[])RecordBytes.Names.Clone(); twice[5] = twice[4];
        var kinds = (byte[])RecordBytes.Kinds.Clone(); kinds[1] = 2; // object instead of string
        // The date is member 18 counted from 0. The three strings before it have no type byte, so
        // its entry is 15.
        var extras = (byte[])RecordBytes.Extras.Clone(); extras[15] = 8; // dlfeuu as Int32
        // The text in each row is the failure message. In the raw bytes, C3 28 is invalid because
        // C3 needs a following byte from 80 to BF, and five bytes of 0x80 push the length into a
        // sixth 7-bit group where a 32-bit number needs at most five. The last row writes its date
        // as a raw long because a DateTime cannot hold ticks past its maximum.
        return new()
        {
            { "empty file", [] },
            { "no end record", Good().Array(4, av).ToArray() },
            { "header of another kind", new RecordBytes().U8(1).I32(1).I32(-1).I32(1).I32(0).ToArray() },
            { "unknown major version", Whole(new RecordBytes().U8(0).I32(1).I32(-1).I32(2).I32(0).Library().Class()) },
            { "root id is not the record", Whole(new RecordBytes().Header(rootId: 2).Library(id: 3).Class(libraryId: 3)) },
            { "class without member types", new RecordBytes().Header().Library().U8(3).I32(1).Text("MyData").I32(0).End().ToArray() },
            { "another class", Whole(new RecordBytes().Header().Library().Class(name: "Other")) },
            { "unknown member", Whole(new RecordBytes().Header().Library().Class(names: names)) },
            { "member named twice", Whole(new RecordBytes().Header().Library().Class(names: twice)) },
            { "text member of kind object", Whole(new RecordBytes().Header().Library().Class(kinds: kinds)) },
            { "date member typed Int32", Whole(new RecordBytes().Header().Library().Class(extras: extras)) },
            { "library never declared", Whole(new RecordBytes().Header().Library().Class(libraryId: 9)) },
            { "text length past the end", new RecordBytes().Header().Library().Class().I32(1).U8(6).I32(3).Length7(1000).Raw(65, 66).ToArray() },
            { "length prefix of six groups", Good(nik: b => b.U8(6).I32(3).Raw(0x80, 0x80, 0x80, 0x80, 0x80, 0x01)).Array(4, av).End().ToArray() },
            { "invalid UTF-8", Good(nik: b => b.U8(6).I32(3).Raw(2, 0xC3, 0x28)).Array(4, av).End().ToArray() },
            { "text referring to the record itself", Good(nik: b => b.Ref(1)).Array(4, av).End().ToArray() },
            { "text referring to the array", Good(nik: b => b.Ref(4)).Array(4, av).End().ToArray() },
            { "array referring to a text", Good(avatars: b => b.Ref(3)).End().ToArray() },
            { "reference to nothing", Good(avatars: b => b.Ref(77)).Array(4, av).End().ToArray() },
            { "negative id", Good(nik: b => b.String(-3, "n")).Array(4, av).End().ToArray() },
            { "id used twice", Good(nik: b => b.String(2, "n")).Array(4, av).End().ToArray() },
            { "absurd array length", Good().U8(15).I32(4).I32(int.MaxValue).U8(8).I32(0).End().ToArray() },
            { "negative array length", Good().U8(15).I32(4).I32(-1).U8(8).End().ToArray() },
            { "array of another element type", Good().U8(15).I32(4).I32(1).U8(9).I64(0).End().ToArray() },
            { "record type the file never holds", Good().Array(4, av).U8(16).End().ToArray() },
            { "date ticks beyond the calendar", new RecordBytes().Header().Library().Class()
                .I32(1).Null().Null().Null().I32(0).I32(0).I32(1).Null()
                .I32(0).I32(0).I32(0).I32(0).I32(0).I32(0).I32(0).I32(0).I32(0).I32(0)
                .I64(DateTime.MaxValue.Ticks + 1).I32(1).End().ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Damaged_or_foreign_files_are_refused(string why, byte[] file)
    {
        // Bad input must give false; an exception escaping from the reader fails the row as well.
        Assert.False(SaveRecord.TryRead(file, out _), why);
    }

    [Fact]
    public void A_huge_claimed_count_allocates_nothing_it_cannot_back()
    {
        // The array claims 250,000,000 ints, about 1 GB, but only 64 bytes of elements follow,
        // enough for 16.
        var file = new RecordBytes().Header().Library().Class()
            .Values(1, b => b.Null(), b => b.Null(), b => b.Null(), b => b.Ref(4), Spring)
            .U8(15).I32(4).I32(250_000_000).U8(8).Raw(new byte[64]).End().ToArray();
        // The first call may allocate for one-time setup, so it is kept out of the measurement.
        SaveRecord.TryRead(file, out _); // warm up
        // The counter covers this thread only, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool ok = SaveRecord.TryRead(file, out _);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(ok);
        Assert.True(allocated < 4096, $"allocated {allocated} bytes for a {file.Length}-byte file");
    }

    /// <summary>
    /// Moves on one byte after a match, so overlapping matches count too. A needle longer than the
    /// haystack gives 0.
    /// </summary>
    private static int CountOf(byte[] haystack, byte[] needle)
    {
        int n = 0;
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) n++;
        return n;
    }

    private sealed class Cursor(byte[] data)
    {
        public int Position { get; private set; }

        /// <summary>
        /// Checks the bounds first, so a short file fails with the name of the field instead of a
        /// range exception.
        /// </summary>
        private ReadOnlySpan<byte> Take(int n, string what)
        {
            Assert.True(Position + n <= data.Length, $"{what}: the file ends at {data.Length}, before offset {Position + n}");
            var s = data.AsSpan(Position, n);
            Position += n;
            return s;
        }

        /// <summary>
        /// Arguments are evaluated left to right, so Take has already moved Position when the
        /// message is built; subtracting the length gives back the start.
        /// </summary>
        public void Byte(byte expected, string what) => Assert.True(Take(1, what)[0] == expected, $"{what} at {Position - 1}: expected {expected}, found {data[Position - 1]}");
        public void Bytes(byte[] expected, string what) => Assert.True(Take(expected.Length, what).SequenceEqual(expected), $"{what} at {Position - expected.Length}");
        public void Int(int expected, string what) { int at = Position; int found = BinaryPrimitives.ReadInt32LittleEndian(Take(4, what)); Assert.True(found == expected, $"{what} at {at}: expected {expected}, found {found}"); }
        public void Long(long expected, string what) { int at = Position; long found = BinaryPrimitives.ReadInt64LittleEndian(Take(8, what)); Assert.True(found == expected, $"{what} at {at}: expected {expected:X16}, found {found:X16}"); }
        /// <summary>
        /// The format stores a text as a 7-bit encoded byte length followed by UTF-8. Below 128
        /// that length is one byte, as with the library name's 67, and the assert keeps longer
        /// texts out.
        /// </summary>
        public void Text(string expected, string what)
        {
            var utf8 = Encoding.UTF8.GetBytes(expected);
            Assert.True(utf8.Length < 128, "test texts fit one length byte");
            Byte((byte)utf8.Length, what + " length");
            Bytes(utf8, what);
        }
    }
}
