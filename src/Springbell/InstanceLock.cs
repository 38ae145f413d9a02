using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Springbell.Engine;

namespace Springbell.App;

/// <summary>A second start on a data directory that a running game holds.</summary>
public sealed class DataDirectoryInUseException(string root, string owner)
    : Exception($"the data folder '{root}' is in use by another running game ({owner}); this start leaves it as it is")
{
    public string Root { get; } = root;
}

/// <summary>
/// One running game per data directory: the lock is the operating system's, held on the open file
/// "springbell.lock" for the whole run (an exclusive open: a share-none handle on Windows, an exclusive
/// <c>flock</c> on Unix), so a killed game never blocks the next start. The holder writes its process id to
/// "springbell.pid" for the line a second start writes. On Linux it also listens on a local socket of the
/// abstract namespace (no file) named after the directory, where a second start in a window asks it to raise its
/// window; the only request it knows is that.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "springbell.lock";
    public const string OwnerFileName = "springbell.pid";
    const string RaiseRequest = "raise\n";

    readonly FileStream? held;
    readonly Socket? listener;
    int raiseRequested;

    InstanceLock(FileStream? held, Socket? listener)
    {
        this.held = held;
        this.listener = listener;
        if (listener != null) new Thread(Listen) { IsBackground = true, Name = "raise requests" }.Start();
    }

    /// <summary>
    /// Takes the lock on <paramref name="root"/> (which exists). Throws <see cref="DataDirectoryInUseException"/>,
    /// having changed nothing, when a running game holds it. A folder where no lock file can be made (read-only)
    /// is not locked: the game runs, and <paramref name="log"/> says so.
    /// </summary>
    public static InstanceLock Acquire(string root, Logger log)
    {
        var path = Path.Combine(root, FileName);
        FileStream held;
        try
        {
            // OpenOrCreate changes nothing in a lock file that is there already.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataDirectoryInUseException(root, Owner(root));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The data folder '{root}' can't be locked ({e.Message.TrimEnd('.')}); a second game started on it would not be stopped.");
            return new InstanceLock(null, null);
        }
        WriteOwner(root, log);
        return new InstanceLock(held, Listen(root, log));
    }

    static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35; // sharing or lock violation; EWOULDBLOCK

    static void WriteOwner(string root, Logger log)
    {
        var path = Path.Combine(root, OwnerFileName);
        var temp = path + ".tmp";
        try
        {
            File.Delete(temp); // a link planted there is removed, not followed
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                f.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            log.Write(LogLevel.Warning, $"The game's process id can't be written to '{path}': {e.Message}");
        }
    }

    /// <summary>The running game as the line names it: its process id (and name), read from what it wrote.</summary>
    static string Owner(string root)
    {
        var path = Path.Combine(root, OwnerFileName);
        // The holder writes its id just after taking the lock; give a start that raced it a moment.
        for (int tries = 0; tries < 20; tries++)
        {
            try
            {
                var text = File.ReadAllText(path).Trim();
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid != Environment.ProcessId && Running(pid) is { } name)
                    return $"process {pid.ToString(CultureInfo.InvariantCulture)}, {name}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Thread.Sleep(50);
        }
        return "a process whose id it did not write";
    }

    static string? Running(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.ProcessName;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
    }

    // ---- raising the running game's window ----------------------------------------------------------

    /// <summary>The socket's name: abstract (a leading NUL), so nothing appears on disk; the directory is hashed
    /// (FNV-1a) into it.</summary>
    static string SocketName(string root)
    {
        ulong h = 14695981039346656037;
        foreach (var b in Encoding.UTF8.GetBytes(root)) h = (h ^ b) * 1099511628211;
        return "\0springbell-" + h.ToString("x16", CultureInfo.InvariantCulture);
    }

    static Socket? Listen(string root, Logger log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Bind(new UnixDomainSocketEndPoint(SocketName(root)));
            s.Listen(4);
            return s;
        }
        catch (SocketException e)
        {
            s.Dispose();
            log.Write(LogLevel.Warning, $"A second start on '{root}' can't ask this game to raise its window ({e.Message}).");
            return null;
        }
    }

    void Listen()
    {
        var buffer = new byte[RaiseRequest.Length];
        while (true)
        {
            Socket peer;
            try { peer = listener!.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (peer)
            {
                try
                {
                    peer.ReceiveTimeout = 1000;
                    int got = 0, n;
                    while (got < buffer.Length && (n = peer.Receive(buffer, got, buffer.Length - got, SocketFlags.None)) > 0) got += n;
                    if (got == buffer.Length && Encoding.ASCII.GetString(buffer) == RaiseRequest) Interlocked.Exchange(ref raiseRequested, 1);
                }
                catch (SocketException) { }
            }
        }
    }

    /// <summary>True once after a second start asked this game to raise its window.</summary>
    public bool TakeRaiseRequest() => Interlocked.Exchange(ref raiseRequested, 0) == 1;

    /// <summary>Asks the game holding <paramref name="root"/> to raise its window; false where that can't be asked.</summary>
    public static bool AskToRaise(string root)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(SocketName(root)));
            s.Send(Encoding.ASCII.GetBytes(RaiseRequest));
            return true;
        }
        catch (SocketException) { return false; }
    }

    public void Dispose()
    {
        listener?.Dispose();
        if (held == null) return;
        // The id goes while the lock is still held, so it never names a game that has ended.
        try { File.Delete(Path.Combine(Path.GetDirectoryName(held.Name)!, OwnerFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        held.Dispose();
    }
}
