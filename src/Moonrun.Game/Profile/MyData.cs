using System.Collections.Immutable;

namespace Moonrun.Game.Profile;

/// <summary>
/// The save record of config.dat. The private member names and their order are the file's
/// format and must never change; the properties give them readable names.
/// </summary>
[Serializable]
public sealed class MyData
{
    /// <summary>Member names as they appear in the file, in file order (the profile's member table holds them).</summary>
    public static readonly ImmutableArray<string> MemberNames = [.. ProfileMembers.Record.Select(m => m.FileName!)];

    private int dfgdfg;
    private string? yujnd;
    private string? fcpwm;
    private string? coc82e;
    private int cowm8;
    private int rjnboe;
    private int du92m;
    private int[]? ocjwp;
    private int cvbcr;
    private int c52e8;
    private int vwldc;
    private int edfimf;
    private int cnw0p;
    private int qxldso;
    private int P1330;
    private int thd85d;
    private int ecxl5;
    private int M8585M;
    private DateTime dlfeuu;
    private int ii11io;

    /// <summary>A guest record with the avatars every profile owns.</summary>
    public MyData()
    {
        rjnboe = 1;
        ocjwp = SaveScoresState.NewAvatarList();
    }

    /// <summary>Takes the twenty values in file order; <paramref name="AL"/> is kept, not copied.</summary>
    public MyData(int UID, string? NIK, string? EML, string? PSS, int ILI, int IG, int TAA, int[]? AL,
                  int LS, int HS, int WN, int CN, int HN, int MN, int BN, int GN, int M2, int TIS, DateTime RSA, int IFT)
    {
        dfgdfg = UID;
        yujnd = NIK;
        fcpwm = EML;
        coc82e = PSS;
        cowm8 = ILI;
        rjnboe = IG;
        du92m = TAA;
        ocjwp = AL;
        cvbcr = LS;
        c52e8 = HS;
        vwldc = WN;
        edfimf = CN;
        cnw0p = HN;
        qxldso = MN;
        P1330 = BN;
        thd85d = GN;
        ecxl5 = M2;
        M8585M = TIS;
        dlfeuu = RSA;
        ii11io = IFT;
    }

    /// <summary>A record with every member empty, to be filled member by member.</summary>
    internal static MyData Blank() => new(0, null, null, null, 0, 0, 0, null, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, default, 0);

    public int UserID { get => dfgdfg; set => dfgdfg = value; }
    public string? Nikname { get => yujnd; set => yujnd = value; }
    public string? Email { get => fcpwm; set => fcpwm = value; }
    public string? Password { get => coc82e; set => coc82e = value; }
    public int IsLoggedIn { get => cowm8; set => cowm8 = value; }
    public int IsGuest { get => rjnboe; set => rjnboe = value; }
    public int ThisActiveAvatar { get => du92m; set => du92m = value; }
    public int[]? AVTList { get => ocjwp; set => ocjwp = value; }
    public int LastScore { get => cvbcr; set => cvbcr = value; }
    public int HighScore { get => c52e8; set => c52e8 = value; }
    public int WolfNum { get => vwldc; set => vwldc = value; }
    public int CassetteNum { get => edfimf; set => edfimf = value; }
    public int HeartNum { get => cnw0p; set => cnw0p = value; }
    public int MagnetNum { get => qxldso; set => qxldso = value; }
    public int BoostNum { get => P1330; set => P1330 = value; }
    public int GemNum { get => thd85d; set => thd85d = value; }
    public int Map2 { get => ecxl5; set => ecxl5 = value; }
    public int TodayIsSpined { get => M8585M; set => M8585M = value; }
    public DateTime ReStartAt { get => dlfeuu; set => dlfeuu = value; }
    public int IsFirstTimeRun { get => ii11io; set => ii11io = value; }
}

/// <summary>What a save marks for upload.</summary>
public enum SaveStutus
{
    All = 0,
    None = 1,
    Gem = 2,
    Data = 3,
    Map = 4,
}
