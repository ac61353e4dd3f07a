/*
 * Checks how the client picks its server address and how it keeps its device id.
 * ServerSettings.Resolve takes the command line, a look-up for environment variables and a store
 * for files, so the first class feeds it values in memory and touches neither the real environment
 * nor the disk. Its Choice holds an address, a refusal or the decision to use the local server.
 * The second class uses a real temporary folder, because file permissions and reading back from
 * disk are what it tests.
 */
using Moonrun.Engine.Net;
using Moonrun.Engine.Storage;

namespace Moonrun.Game.Tests.Server;

public class ServerSettingsTests
{
    /// <summary>
    /// A null argument means that the source is absent. The stored file is written only when its
    /// text is given, and the look-up answers null for other names.
    /// </summary>
    private static ServerSettings.Choice Resolve(string? commandLine = null, string? env = null, string? file = null, bool allowEnv = false)
    {
        var files = new MemoryDataFiles();
        if (file != null) files.Replace(ServerSettings.PathIn(files), System.Text.Encoding.UTF8.GetBytes(file));
        return ServerSettings.Resolve(commandLine, name => name switch
        {
            ServerSettings.AddressVariable => env,
            ServerSettings.AllowPlainHttpVariable => allowEnv ? "1" : null,
            _ => null,
        }, files);
    }

    [Fact]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_stored_file()
    {
        const string file = "{\"ServerBaseAddress\": \"https://file.example.org\"}";
        // AbsoluteUri adds the closing slash, so the expected text has one that the input lacks.
        Assert.Equal(("https://cli.example.org/", ServerSource.CommandLine),
            (Resolve("https://cli.example.org", "https://env.example.org", file).Address!.AbsoluteUri, Resolve("https://cli.example.org").Source));
        Assert.Equal("https://env.example.org/", Resolve(null, "https://env.example.org", file).Address!.AbsoluteUri);
        var fromFile = Resolve(file: file);
        Assert.Equal(("https://file.example.org/", ServerSource.StoredConfiguration), (fromFile.Address!.AbsoluteUri, fromFile.Source));
        // The local server is chosen only when no source names an address.
        Assert.True(Resolve().UseLocalServer);
    }

    [Theory]
    [InlineData("https://moonrun.example.org:8443/", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("http://moonrun.example.org", false)]
    [InlineData("ftp://moonrun.example.org", false)]
    [InlineData("moonrun.example.org", false)]
    [InlineData("https://user:pw@moonrun.example.org", false)]
    [InlineData("https://moonrun.example.org/?x=1", false)]
    public void Plain_http_is_refused_off_this_computer_unless_allowed(string address, bool accepted)
    {
        var choice = Resolve(address);
        Assert.Equal(accepted, choice.Address != null);
        // Exactly one of address and refusal is set, and a refused address does not fall back to
        // the local server.
        Assert.Equal(!accepted, choice.Refusal != null);
        Assert.False(choice.UseLocalServer);
    }

    [Fact]
    public void Plain_http_to_another_computer_is_used_when_explicitly_allowed()
    {
        // Two separate permissions are tried: the environment variable set to 1 for an address
        // from the command line, and AllowPlainHttp in the stored file for the address beside it.
        Assert.NotNull(Resolve("http://192.168.1.20:5080", allowEnv: true).Address);
        Assert.NotNull(Resolve(file: "{\"ServerBaseAddress\": \"http://192.168.1.20:5080\", \"AllowPlainHttp\": true}").Address);
        Assert.Contains("https:", Resolve("http://192.168.1.20:5080").Refusal);
    }

    [Fact]
    public void A_damaged_stored_file_is_reported_not_silently_replaced_by_the_local_server()
    {
        // The JSON breaks off before its value. The refusal must name the file, so that the user
        // knows which one to mend.
        var choice = Resolve(file: "{ServerBaseAddress: ");
        Assert.Null(choice.Address);
        Assert.Contains(ServerSettings.FileName, choice.Refusal);
    }
}

public class DeviceIdentityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("moonrun-device-").FullName;
    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_device_id_is_made_once_kept_user_only_and_read_back()
    {
        var files = new DiskDataFiles(Path.Combine(folder, "data"));
        var log = new DeveloperLog(new StringWriter());
        string first = DeviceIdentity.LoadOrCreate(files, log);
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A second store over the same folder, so the id can only have come from disk and not from
        // the first object.
        Assert.Equal(first, DeviceIdentity.LoadOrCreate(new DiskDataFiles(Path.Combine(folder, "data")), log));
        // Unix file modes do not exist on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DeviceIdentity.PathIn(files)));

        // Content that is not a valid id is replaced by a new one, which must also be written back
        // or the id would change at each start.
        File.WriteAllText(DeviceIdentity.PathIn(files), "garbage");
        string replaced = DeviceIdentity.LoadOrCreate(files, log);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, File.ReadAllText(DeviceIdentity.PathIn(files)));
    }
}
