using System.Runtime.ExceptionServices;
using System.Text;
using Moonrun.Engine.Storage;
using Tmds.DBus.Protocol;

namespace Moonrun.Desktop;

/// <summary>
/// Secrets kept by the desktop's keyring through the freedesktop Secret Service on the session
/// bus. Items are found by two attributes: the application and the key. The calls are short
/// local round trips made synchronously (with a time-out) because the game asks from its main
/// thread between frames. A locked keyring that would need an unlock prompt is reported as a
/// failure rather than blocking the game behind a dialog.
/// </summary>
public sealed class SecretServiceCredentialStore : ICredentialStore, IDisposable
{
    public const string BusName = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";
    private const string NoPrompt = "/";

    private readonly string address;
    private readonly string application;
    private readonly TimeSpan timeout;
    private DBusConnection? connection;
    private string? session;

    private SecretServiceCredentialStore(string address, string application, TimeSpan timeout)
    {
        this.address = address;
        this.application = application;
        this.timeout = timeout;
    }

    public string Kind => "secret service";

    /// <summary>
    /// A store on the given bus (the session bus by default), or null when no bus is set or no
    /// secret service runs or can be started on it.
    /// </summary>
    public static SecretServiceCredentialStore? TryConnect(string application, string? busAddress = null, TimeSpan? timeout = null)
    {
        busAddress ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(busAddress)) return null;
        var store = new SecretServiceCredentialStore(busAddress, application, timeout ?? TimeSpan.FromSeconds(3));
        try
        {
            var c = store.Connection();
            bool running = store.Wait(() => c.ListServicesAsync()).Contains(BusName);
            if (!running && !store.Wait(() => c.ListActivatableServicesAsync()).Contains(BusName))
            {
                store.Dispose();
                return null;
            }
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    public string? Get(string key) => Guard(() =>
    {
        var items = UnlockedItems(key, unlockLocked: true);
        if (items.Length == 0) return null;
        var c = Connection();
        string s = Session();
        byte[]? value = Wait(() => c.CallMethodAsync(Call(ServicePath, ServiceInterface, "GetSecrets", "aoo", (ref MessageWriter w) =>
        {
            w.WriteArray(items);
            w.WriteObjectPath(s);
        }), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            var end = r.ReadDictionaryStart();
            byte[]? first = null;
            while (r.HasNext(end))
            {
                r.ReadObjectPath();
                r.AlignStruct();
                r.ReadObjectPath();
                r.ReadArrayOfByte();
                var bytes = r.ReadArrayOfByte();
                r.ReadString();
                first ??= bytes;
            }
            return first;
        }, null));
        return value == null ? null : Encoding.UTF8.GetString(value);
    });

    public void Set(string key, string secret) => Guard(() =>
    {
        var c = Connection();
        string s = Session();
        byte[] value = Encoding.UTF8.GetBytes(secret);
        var (item, prompt) = Wait(() => c.CallMethodAsync(Call(DefaultCollection, CollectionInterface, "CreateItem", "a{sv}(oayays)b", (ref MessageWriter w) =>
        {
            var props = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Label");
            w.WriteVariantString($"{application} {key}");
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Attributes");
            w.WriteVariant(Attributes(key).AsVariantValue());
            w.WriteDictionaryEnd(props);
            w.WriteStructureStart();
            w.WriteObjectPath(s);
            w.WriteArray(Array.Empty<byte>());
            w.WriteArray(value);
            w.WriteString("text/plain; charset=utf8");
            w.WriteBool(true); // replace an item with the same attributes
        }), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            return (r.ReadObjectPathAsString(), r.ReadObjectPathAsString());
        }, null));
        Array.Clear(value);
        if (item == NoPrompt || prompt != NoPrompt) throw new InvalidOperationException("The keyring is locked and wants an unlock prompt.");
        return 0;
    });

    public void Delete(string key) => Guard(() =>
    {
        var c = Connection();
        foreach (var item in UnlockedItems(key, unlockLocked: true))
        {
            string prompt = Wait(() => c.CallMethodAsync(Call(item, ItemInterface, "Delete", null, null),
                static (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString(), null));
            if (prompt != NoPrompt) throw new InvalidOperationException("The keyring wants a prompt to delete the secret.");
        }
        return 0;
    });

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
        session = null;
    }

    private string[] UnlockedItems(string key, bool unlockLocked)
    {
        var c = Connection();
        var (unlocked, locked) = Wait(() => c.CallMethodAsync(Call(ServicePath, ServiceInterface, "SearchItems", "a{ss}", (ref MessageWriter w) =>
        {
            WriteAttributes(ref w, key);
        }), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            return (ToStrings(r.ReadArrayOfObjectPath()), ToStrings(r.ReadArrayOfObjectPath()));
        }, null));
        if (locked.Length == 0 || !unlockLocked) return unlocked;
        var (nowUnlocked, prompt) = Wait(() => c.CallMethodAsync(Call(ServicePath, ServiceInterface, "Unlock", "ao", (ref MessageWriter w) =>
        {
            w.WriteArray(locked);
        }), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            return (ToStrings(r.ReadArrayOfObjectPath()), r.ReadObjectPathAsString());
        }, null));
        if (prompt != NoPrompt && nowUnlocked.Length < locked.Length) throw new InvalidOperationException("The keyring is locked and wants an unlock prompt.");
        return [.. unlocked, .. nowUnlocked];
    }

    private string Session()
    {
        if (session != null) return session;
        var c = Connection();
        session = Wait(() => c.CallMethodAsync(Call(ServicePath, ServiceInterface, "OpenSession", "sv", (ref MessageWriter w) =>
        {
            // "plain": the secret crosses the user's own session bus unencrypted, as with most clients.
            w.WriteString("plain");
            w.WriteVariantString("");
        }), static (Message m, object? _) =>
        {
            var r = m.GetBodyReader();
            r.ReadVariantValue();
            return r.ReadObjectPathAsString();
        }, null));
        return session;
    }

    private Dict<string, string> Attributes(string key) => new() { { "application", application }, { "key", key } };

    private void WriteAttributes(ref MessageWriter w, string key)
    {
        var dict = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("application");
        w.WriteString(application);
        w.WriteDictionaryEntryStart();
        w.WriteString("key");
        w.WriteString(key);
        w.WriteDictionaryEnd(dict);
    }

    private static string[] ToStrings(ObjectPath[] paths)
    {
        var result = new string[paths.Length];
        for (int i = 0; i < paths.Length; i++) result[i] = paths[i].ToString();
        return result;
    }

    private delegate void BodyWriter(ref MessageWriter writer);

    private MessageBuffer Call(string path, string @interface, string member, string? signature, BodyWriter? body)
    {
        var w = Connection().GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(destination: BusName, path: path, @interface: @interface, member: member, signature: signature);
            body?.Invoke(ref w);
            return w.CreateMessage();
        }
        finally { w.Dispose(); }
    }

    private DBusConnection Connection()
    {
        if (connection != null) return connection;
        var c = new DBusConnection(address);
        try { Wait(() => WithResult(c.ConnectAsync().AsTask())); }
        catch { c.Dispose(); throw; }
        connection = c;
        return c;
    }

    private T Guard<T>(Func<T> call)
    {
        try { return call(); }
        catch (DBusConnectionClosedException)
        {
            // The bus went away (keyring restarted): the next call connects afresh.
            Dispose();
            throw;
        }
        catch (TimeoutException)
        {
            Dispose();
            throw;
        }
    }

    private static async Task<int> WithResult(Task task) { await task.ConfigureAwait(false); return 0; }

    /// <summary>
    /// Starts the call on the thread pool, away from any synchronisation context of the caller's
    /// thread, which is blocked here and could not run the continuations; then waits for it.
    /// </summary>
    private T Wait<T>(Func<Task<T>> start)
    {
        var task = Task.Run(start);
        try
        {
            if (!task.Wait(timeout)) throw new TimeoutException("The secret service did not answer in time.");
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
        return task.Result;
    }
}
