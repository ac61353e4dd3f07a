namespace Moonrun.Game.Menus;

/// <summary>The configuration values of the menus: where support mail and the store page go.</summary>
public sealed class MenuConfiguration
{
    public const string DefaultSupportMailAddress = "support@moonrun.game";
    public const string DefaultStorePageAddress = "https://moonrun.game/store/";

    public string SupportMailAddress { get; init; } = DefaultSupportMailAddress;
    /// <summary>The store page's address up to the game's identifier, which is appended.</summary>
    public string StorePageAddress { get; init; } = DefaultStorePageAddress;

    public static MenuConfiguration Of(Session session)
    {
        var c = session.TryGetService<MenuConfiguration>();
        if (c == null) { c = FromEnvironment(); session.SetService(c); }
        return c;
    }

    /// <summary>MOONRUN_SUPPORT_MAIL and MOONRUN_STORE_PAGE override the defaults; an empty or malformed value is ignored.</summary>
    public static MenuConfiguration FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        string? mail = read("MOONRUN_SUPPORT_MAIL")?.Trim();
        string? page = read("MOONRUN_STORE_PAGE")?.Trim();
        return new MenuConfiguration
        {
            SupportMailAddress = IsMailAddress(mail) ? mail! : DefaultSupportMailAddress,
            StorePageAddress = IsWebAddress(page) ? page! : DefaultStorePageAddress,
        };
    }

    /// <summary>One address, nothing that would add recipients or headers to the mail link.</summary>
    public static bool IsMailAddress(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 254) return false;
        int at = s.IndexOf('@');
        if (at <= 0 || at != s.LastIndexOf('@') || at == s.Length - 1) return false;
        foreach (char c in s)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or ',' or ';' or '<' or '>' or '"' or '%' or '#') return false;
        return true;
    }

    public static bool IsWebAddress(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}
