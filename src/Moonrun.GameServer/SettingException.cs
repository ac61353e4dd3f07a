namespace Moonrun.GameServer;

/// <summary>A setting the server cannot work with: the start stops with this one line (see <see cref="Operations.BadSetting"/>).</summary>
public sealed class SettingException(string message) : Exception(message);
