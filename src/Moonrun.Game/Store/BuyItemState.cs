namespace Moonrun.Game.Store;

/// <summary>
/// The store's class-level fields: the upload state of the active avatar and, per avatar, the
/// upload state of its purchase. Both mirror their stored keys ("ActiveAvatarUploaded",
/// "AVTStutus" + n), so the store start can resend what a failed or interrupted send left pending.
/// </summary>
public sealed class BuyItemState
{
    public const string ActiveAvatarKey = "ActiveAvatarUploaded";
    public const string MapKey = "MapID2Uploaded";

    public int ActiveAvatarUploaded;

    /// <summary>Element n − 1 is the upload state of avatar n: the free ones count as sent.</summary>
    public readonly int[] AVTStutus = StartTable();

    private static readonly string[] AvatarKeys = BuildAvatarKeys();

    /// <summary>The stored key of avatar n's purchase, "AVTStutus" + n.</summary>
    public static string AvatarKey(int n) => n >= 1 && n <= AvatarKeys.Length ? AvatarKeys[n - 1] : "AVTStutus" + n;

    /// <summary>Writes the purchase state of avatar n to its key and to the table.</summary>
    public void SetAvatarState(Moonrun.Engine.Services.IStoredSettings settings, int n, int value)
    {
        settings.SetInt(AvatarKey(n), value);
        if (n >= 1 && n <= AVTStutus.Length) AVTStutus[n - 1] = value;
    }

    /// <summary>Takes every avatar's state from its key; a missing key leaves the start value.</summary>
    public void ReadAvatarStates(Moonrun.Engine.Services.IStoredSettings settings)
    {
        for (int n = 1; n <= AVTStutus.Length; n++)
        {
            string key = AvatarKeys[n - 1];
            AVTStutus[n - 1] = settings.HasKey(key) ? settings.GetInt(key) : StartValue(n);
        }
    }

    private static int StartValue(int n) => n <= SaveScoresState.FreeAvatars ? 2 : 0;

    private static int[] StartTable()
    {
        var t = new int[SaveScoresState.AvatarCount];
        for (int n = 1; n <= t.Length; n++) t[n - 1] = StartValue(n);
        return t;
    }

    private static string[] BuildAvatarKeys()
    {
        var keys = new string[SaveScoresState.AvatarCount];
        for (int n = 1; n <= keys.Length; n++) keys[n - 1] = "AVTStutus" + n;
        return keys;
    }
}
