using System.Net;
using System.Net.NetworkInformation;

namespace Slate.Services;

/// <summary>One echo request in flight. Polled from the main thread.</summary>
public interface IPing
{
    bool isDone { get; }

    /// <summary>Round-trip time in milliseconds once done: 0 or more for a reply, -1 for none.</summary>
    int time { get; }
}

/// <summary>Sends echo requests; swapped for a fake in tests so no packet leaves the machine.</summary>
public interface IReachabilityProbe
{
    IPing Ping(string address);
}

/// <summary>
/// The probe in use and the address it asks. The address is a setting: the desktop program takes it
/// from an option, and every automated run points it at 127.0.0.1.
/// </summary>
public static class ReachabilityProbe
{
    /// <summary>A well-known public DNS server, used when nothing else is configured.</summary>
    public const string DefaultHost = "8.8.8.8";

    private static volatile string _host = DefaultHost;
    private static volatile IReachabilityProbe _current = new SystemReachabilityProbe();

    public static string Host
    {
        get => _host;
        set => _host = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("The probe needs an address.", nameof(value)) : value.Trim();
    }

    public static IReachabilityProbe Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Starts an echo request to <see cref="Host"/> with the current probe.</summary>
    public static IPing PingHost() => Current.Ping(Host);
}

/// <summary>
/// Echo requests through the operating system; the reply arrives on a worker thread. Only numeric
/// addresses are asked, so a probe never sets off a name look-up; anything else is "no reply".
/// </summary>
public sealed class SystemReachabilityProbe : IReachabilityProbe
{
    /// <summary>How long the operating system waits for a reply before reporting none.</summary>
    public int ReplyTimeoutMilliseconds { get; init; } = 4000;

    public IPing Ping(string address) => new SystemPing(address, ReplyTimeoutMilliseconds);

    private sealed class SystemPing : IPing
    {
        private volatile bool done;
        private volatile int roundTrip = -1;

        public SystemPing(string address, int timeout)
        {
            if (IPAddress.TryParse(address, out IPAddress? ip)) _ = Run(ip, timeout);
            else done = true;
        }

        public bool isDone => done;
        public int time => done ? roundTrip : -1;

        private async Task Run(IPAddress address, int timeout)
        {
            try
            {
                using var ping = new Ping();
                PingReply reply = await ping.SendPingAsync(address, timeout).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success) roundTrip = (int)Math.Min(reply.RoundtripTime, int.MaxValue);
            }
            catch (Exception e) when (e is PingException or ArgumentException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                // An unreachable or malformed address is simply "no reply".
            }
            finally
            {
                done = true;
            }
        }
    }
}

/// <summary>A probe that never sends anything: each ping finishes when the test says so.</summary>
public sealed class FakeReachabilityProbe : IReachabilityProbe
{
    private readonly List<FakePing> sent = new();

    /// <summary>When set, new pings finish at once with this time (-1: no reply).</summary>
    public int? ImmediateReply { get; set; }

    public IReadOnlyList<FakePing> Sent => sent;

    public IPing Ping(string address)
    {
        var ping = new FakePing(address);
        if (ImmediateReply is { } t) ping.Complete(t);
        sent.Add(ping);
        return ping;
    }
}

public sealed class FakePing : IPing
{
    internal FakePing(string address) => Address = address;

    public string Address { get; }
    public bool isDone { get; private set; }
    public int time { get; private set; } = -1;

    public void Complete(int roundTripMilliseconds)
    {
        time = roundTripMilliseconds < 0 ? -1 : roundTripMilliseconds;
        isDone = true;
    }
}
