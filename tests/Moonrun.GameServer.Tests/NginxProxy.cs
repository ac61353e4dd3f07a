using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Moonrun.GameServer.Tests;

/// <summary>
/// The distribution's nginx as a child process of our own, on a loopback port, with a config in
/// a folder of its own: the server block is the deployed one (deploy/moonrun-proxy.conf), the
/// upstream lists the given servers. Never the machine's nginx service.
/// </summary>
public sealed class NginxProxy : IAsyncDisposable
{
    public const string Variable = "MOONRUN_NGINX";
    private readonly Process _process;
    private readonly string _folder;

    public Uri BaseAddress { get; }

    private NginxProxy(Process process, string folder, Uri baseAddress) => (_process, _folder, BaseAddress) = (process, folder, baseAddress);

    public static string Executable => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? path : "/usr/sbin/nginx";

    /// <summary>Why nginx cannot run here, or null.</summary>
    public static string? SkipReason => File.Exists(Executable) ? null : $"proxy test not run: no nginx at {Executable} (apt-get install nginx, or set {Variable})";

    public static string RepositoryFile(params string[] parts)
    {
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Moonrun.slnx"))) root = Path.GetDirectoryName(root);
        return Path.Combine([root ?? throw new InvalidOperationException("repository not found above " + AppContext.BaseDirectory), .. parts]);
    }

    /// <summary>A loopback port nobody listens on at this moment (nginx cannot be given port 0).</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Starts nginx in front of <paramref name="upstreams"/>, on <paramref name="port"/> or a free one.</summary>
    public static async Task<NginxProxy> StartAsync(IEnumerable<Uri> upstreams, int? port = null)
    {
        var servers = upstreams.Select(u => $"        server {u.Host}:{u.Port} max_fails=3 fail_timeout=10s;").ToList();
        // Another process may take a probed port before nginx binds it: try again on another.
        for (var attempt = 0; ; attempt++)
        {
            var folder = Directory.CreateTempSubdirectory("moonrun-nginx-").FullName;
            var listen = port ?? FreePort();
            await File.WriteAllTextAsync(Path.Combine(folder, "nginx.conf"), $$"""
                daemon off;
                worker_processes 2;
                pid {{folder}}/nginx.pid;
                error_log {{folder}}/error.log warn;
                events { worker_connections 4096; }
                http {
                    access_log off;
                    client_body_temp_path {{folder}}/body;
                    proxy_temp_path {{folder}}/proxy;
                    fastcgi_temp_path {{folder}}/fastcgi;
                    uwsgi_temp_path {{folder}}/uwsgi;
                    scgi_temp_path {{folder}}/scgi;
                    upstream moonrun_servers {
                        hash $remote_addr consistent;
                {{string.Join("\n", servers)}}
                        keepalive 64;
                    }
                    server {
                        listen 127.0.0.1:{{listen}};
                        include {{RepositoryFile("src", "Moonrun.GameServer", "deploy", "moonrun-proxy.conf")}};
                    }
                }
                """);
            var start = new ProcessStartInfo(Executable) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", folder, "-e", Path.Combine(folder, "error.log"), "-c", Path.Combine(folder, "nginx.conf") })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var address = new Uri($"http://127.0.0.1:{listen}");
            for (var i = 0; i < 200 && !process.HasExited; i++)
            {
                if (await AcceptsAsync(listen)) return new NginxProxy(process, folder, address);
                await Task.Delay(25);
            }
            var log = File.Exists(Path.Combine(folder, "error.log")) ? await File.ReadAllTextAsync(Path.Combine(folder, "error.log")) : "";
            await new NginxProxy(process, folder, address).DisposeAsync();
            if (attempt >= 4 || port is not null || !log.Contains("Address already in use"))
                throw new InvalidOperationException($"nginx did not start: {log}");
        }
    }

    private static async Task<bool> AcceptsAsync(int port)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public async ValueTask DisposeAsync()
    {
        // SIGTERM to the master: it stops its workers too (SIGKILL would leave them running).
        if (!_process.HasExited) Kill(_process.Id, 15);
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try { await _process.WaitForExitAsync(wait.Token); }
        catch (OperationCanceledException) { _process.Kill(entireProcessTree: true); }
        _process.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
