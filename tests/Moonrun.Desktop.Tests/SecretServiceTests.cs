using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Moonrun.Desktop.Tests;

/// <summary>Runs only where a dbus-daemon can be started for the test.</summary>
public sealed class NeedsDBusDaemonFactAttribute : FactAttribute
{
    public NeedsDBusDaemonFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(PrivateBus.Daemon)) Skip = "no dbus-daemon on this machine";
    }
}

/// <summary>A session bus of the test's own, ended with the test.</summary>
public sealed class PrivateBus : IDisposable
{
    public const string Daemon = "/usr/bin/dbus-daemon";
    private readonly Process process;

    public PrivateBus()
    {
        process = Process.Start(new ProcessStartInfo(Daemon, "--session --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Address = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    public void Dispose()
    {
        try { process.Kill(); process.WaitForExit(5000); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}

/// <summary>
/// The subset of the freedesktop Secret Service that the store uses, kept in memory: enough to
/// check what the client sends over the bus and how it reads the answers.
/// </summary>
internal sealed class FakeSecretService : IPathMethodHandler
{
    public sealed record Item(string Path, Dictionary<string, string> Attributes, string Label, byte[] Secret);

    public List<Item> Items { get; } = new();
    public bool Locked { get; set; }
    private int next;

    public string Path => "/org/freedesktop/secrets";
    public bool HandlesChildPaths => true;

    public Exception? Failure { get; private set; }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        try { Handle(context); }
        catch (Exception e) { Failure = e; throw; }
        return ValueTask.CompletedTask;
    }

    private void Handle(MethodContext context)
    {
        var request = context.Request;
        var r = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "OpenSession":
            {
                r.ReadString(); r.ReadVariantValue();
                var w = context.CreateReplyWriter("vo");
                w.WriteVariantString("");
                w.WriteObjectPath("/org/freedesktop/secrets/session/s1");
                context.Reply(w.CreateMessage());
                break;
            }
            case "SearchItems":
            {
                var wanted = new Dictionary<string, string>();
                var end = r.ReadDictionaryStart();
                while (r.HasNext(end)) { var k = r.ReadString(); wanted[k] = r.ReadString(); }
                var found = Items.Where(i => wanted.All(kv => i.Attributes.GetValueOrDefault(kv.Key) == kv.Value))
                    .Select(i => new ObjectPath(i.Path)).ToArray();
                var w = context.CreateReplyWriter("aoao");
                w.WriteArray(Locked ? Array.Empty<ObjectPath>() : found);
                w.WriteArray(Locked ? found : Array.Empty<ObjectPath>());
                context.Reply(w.CreateMessage());
                break;
            }
            case "Unlock":
            {
                r.ReadArrayOfObjectPath();
                var w = context.CreateReplyWriter("aoo");
                w.WriteArray(Array.Empty<ObjectPath>());
                w.WriteObjectPath("/org/freedesktop/secrets/prompt/p1");
                context.Reply(w.CreateMessage());
                break;
            }
            case "CreateItem":
            {
                string label = "";
                var attributes = new Dictionary<string, string>();
                var end = r.ReadDictionaryStart();
                while (r.HasNext(end))
                {
                    string key = r.ReadString();
                    var value = r.ReadVariantValue();
                    if (key == "org.freedesktop.Secret.Item.Label") label = value.GetString();
                    if (key == "org.freedesktop.Secret.Item.Attributes")
                        foreach (var kv in value.GetDictionary<string, string>()) attributes[kv.Key] = kv.Value;
                }
                r.AlignStruct();
                r.ReadObjectPath(); r.ReadArrayOfByte();
                byte[] secret = r.ReadArrayOfByte();
                r.ReadString();
                bool replace = r.ReadBool();
                var existing = Items.FirstOrDefault(i => i.Attributes.Count == attributes.Count && attributes.All(kv => i.Attributes.GetValueOrDefault(kv.Key) == kv.Value));
                string path = replace && existing != null ? existing.Path : $"/org/freedesktop/secrets/collection/login/{++next}";
                if (existing != null && replace) Items.Remove(existing);
                Items.Add(new Item(path, attributes, label, secret));
                var w = context.CreateReplyWriter("oo");
                w.WriteObjectPath(Locked ? "/" : path);
                w.WriteObjectPath(Locked ? "/org/freedesktop/secrets/prompt/p2" : "/");
                context.Reply(w.CreateMessage());
                break;
            }
            case "GetSecrets":
            {
                var paths = r.ReadArrayOfObjectPath().Select(p => p.ToString()).ToHashSet();
                var w = context.CreateReplyWriter("a{o(oayays)}");
                var dict = w.WriteDictionaryStart();
                foreach (var item in Items.Where(i => paths.Contains(i.Path)))
                {
                    w.WriteDictionaryEntryStart();
                    w.WriteObjectPath(item.Path);
                    w.WriteStructureStart();
                    w.WriteObjectPath("/org/freedesktop/secrets/session/s1");
                    w.WriteArray(Array.Empty<byte>());
                    w.WriteArray(item.Secret);
                    w.WriteString("text/plain");
                }
                w.WriteDictionaryEnd(dict);
                context.Reply(w.CreateMessage());
                break;
            }
            case "Delete":
            {
                Items.RemoveAll(i => i.Path == request.PathAsString);
                var w = context.CreateReplyWriter("o");
                w.WriteObjectPath("/");
                context.Reply(w.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
    }
}

public class SecretServiceTests
{
    [NeedsDBusDaemonFact]
    public void Secrets_go_to_the_keyring_by_attributes_and_come_back()
    {
        using var bus = new PrivateBus();
        Assert.Null(SecretServiceCredentialStore.TryConnect("moonrun", bus.Address)); // nobody owns the name yet

        // The fake's connection is set up on the thread pool: its handlers would otherwise be sent
        // to the test's synchronisation context, which the store's blocking calls keep busy.
        var fake = new FakeSecretService();
        using var service = new DBusConnection(bus.Address);
        Task.Run(async () => await service.ConnectAsync()).GetAwaiter().GetResult();
        service.AddMethodHandler(fake);
        Task.Run(() => service.RequestNameAsync(SecretServiceCredentialStore.BusName)).GetAwaiter().GetResult();

        using var store = SecretServiceCredentialStore.TryConnect("moonrun", bus.Address);
        Assert.NotNull(store);
        try { Assert.Null(store!.Get("password")); }
        finally { Assert.Null(fake.Failure); }

        store.Set("password", "first ✓");
        store.Set("password", "second ✓"); // replaces, does not add
        var item = Assert.Single(fake.Items);
        Assert.Equal(new Dictionary<string, string> { ["application"] = "moonrun", ["key"] = "password" }, item.Attributes);
        Assert.Equal("second ✓", store.Get("password"));

        fake.Locked = true;
        Assert.Throws<InvalidOperationException>(() => store.Get("password"));
        Assert.Throws<InvalidOperationException>(() => store.Set("password", "third"));
        fake.Locked = false;

        store.Delete("password");
        Assert.Empty(fake.Items);
        Assert.Null(store.Get("password"));
    }
}
