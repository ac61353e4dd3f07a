namespace Moonrun.Desktop.Tests;

public class DataFoldersTests
{
    [Fact]
    public void The_default_data_folder_follows_the_xdg_data_home()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/srv/xdg/moonrun", DataFolders.Default("Moonrun", v => v == "XDG_DATA_HOME" ? "/srv/xdg" : null));
        string fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "moonrun");
        Assert.Equal(fallback, DataFolders.Default("Moonrun", v => v == "XDG_DATA_HOME" ? "relative/ignored" : null));
        Assert.Equal(fallback, DataFolders.Default("Moonrun", _ => null));
    }
}
