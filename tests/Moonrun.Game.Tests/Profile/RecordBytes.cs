using System.Text;

namespace Moonrun.Game.Tests.Profile;

/// <summary>
/// Writes record-format bytes by hand, record by record, so tests can build files our writer
/// would never produce (other ids, references, damage) without going through the code under test.
/// </summary>
internal sealed class RecordBytes
{
    private readonly MemoryStream bytes = new();

    public static readonly string[] Names = [.. MyData.MemberNames];
    /// <summary>Member kinds in table order: 0 primitive, 1 string, 7 primitive array.</summary>
    public static readonly byte[] Kinds = [0, 1, 1, 1, 0, 0, 0, 7, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
    /// <summary>Additional type bytes for the members of kind 0 and 7: Int32 (8), DateTime (13) for dlfeuu.</summary>
    public static readonly byte[] Extras = [8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 8, 13, 8];

    public RecordBytes U8(byte b) { bytes.WriteByte(b); return this; }
    public RecordBytes I32(int v) { bytes.Write(BitConverter.GetBytes(v)); return this; }
    public RecordBytes I64(long v) { bytes.Write(BitConverter.GetBytes(v)); return this; }
    public RecordBytes Raw(params byte[] b) { bytes.Write(b); return this; }

    public RecordBytes Text(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        return Length7(utf8.Length).Raw(utf8);
    }

    public RecordBytes Length7(int n)
    {
        uint v = (uint)n;
        while (v >= 0x80) { U8((byte)(v | 0x80)); v >>= 7; }
        return U8((byte)v);
    }

    public RecordBytes Header(int rootId = 1) => U8(0).I32(rootId).I32(-1).I32(1).I32(0);
    public RecordBytes Library(int id = 2, string name = "Moonrun.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null") => U8(12).I32(id).Text(name);

    public RecordBytes Class(int id = 1, string name = "MyData", string[]? names = null, byte[]? kinds = null, byte[]? extras = null, int libraryId = 2)
    {
        names ??= Names;
        U8(5).I32(id).Text(name).I32(names.Length);
        foreach (var n in names) Text(n);
        Raw(kinds ?? Kinds).Raw(extras ?? Extras);
        return I32(libraryId);
    }

    public RecordBytes String(int id, string s) => U8(6).I32(id).Text(s);
    public RecordBytes Ref(int id) => U8(9).I32(id);
    public RecordBytes Null() => U8(10);
    public RecordBytes Array(int id, int[] values)
    {
        U8(15).I32(id).I32(values.Length).U8(8);
        foreach (var v in values) I32(v);
        return this;
    }
    public RecordBytes End() => U8(11);

    /// <summary>The twenty member values in table order, with the three texts and the array given as records.</summary>
    public RecordBytes Values(int userId, Action<RecordBytes> nik, Action<RecordBytes> email, Action<RecordBytes> password,
                              Action<RecordBytes> avatars, DateTime restartAt, int firstRun = 1)
    {
        I32(userId);
        nik(this); email(this); password(this);
        I32(1).I32(0).I32(4); // logged in, not a guest, avatar 4
        avatars(this);
        for (int i = 0; i < 8; i++) I32(100 + i); // LastScore .. GemNum
        I32(1).I32(0); // map 2 owned, no spin today
        I64(restartAt.Ticks | ((long)restartAt.Kind << 62));
        return I32(firstRun);
    }

    public static int[] Avatars(params int[] owned)
    {
        var a = SaveScoresState.NewAvatarList();
        foreach (var n in owned) a[n - 1] = 1;
        return a;
    }

    public byte[] ToArray() => bytes.ToArray();
}
