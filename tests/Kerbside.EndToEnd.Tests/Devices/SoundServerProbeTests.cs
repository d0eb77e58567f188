using System.Net.Sockets;
using Kerbside.Desktop;

namespace Kerbside.EndToEnd.Tests.Devices;

/// <summary>A sound server listening on a real socket is found by each way a sound client would find it.</summary>
public class SoundServerProbeTests
{
    // The variable set, the socket's place under that folder ("" for the variable naming the socket itself).
    [Theory]
    [InlineData("PULSE_RUNTIME_PATH", "native")]
    [InlineData("XDG_RUNTIME_DIR", "pulse/native")]
    [InlineData("XDG_RUNTIME_DIR", "pipewire-0")]
    [InlineData("PIPEWIRE_RUNTIME_DIR", "pipewire-0")]
    [InlineData("PIPEWIRE_REMOTE", "")]
    public void AServerSocketOutsideTheDefaultPlacesIsFound(string variable, string place)
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-sound-").FullName;
        try
        {
            var socketPath = Path.Combine(dir, place.Length == 0 ? "server-socket" : place);
            Directory.CreateDirectory(Path.GetDirectoryName(socketPath)!);
            using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            server.Bind(new UnixDomainSocketEndPoint(socketPath));
            server.Listen();
            string value = place.Length == 0 ? socketPath : dir;
            Func<string, string?> env = name => name == variable ? value : null;

            Assert.Contains(socketPath, SoundServerProbe.Sockets(env, "4242"));
            // On a machine with a sound card or a server of its own, that is found first; here only the socket can be.
            if (SoundServerProbe.Find(_ => null, "4242", null) == null) Assert.Equal(socketPath, SoundServerProbe.Find(env, "4242", null));
            else Assert.NotNull(SoundServerProbe.Find(env, "4242", null));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AServerNamedByPulseServerCountsAndBlankVariablesAreIgnored()
    {
        bool machineHasNone = SoundServerProbe.Find(_ => null, "4242", null) == null;
        var found = SoundServerProbe.Find(n => n == "PULSE_SERVER" ? "tcp:sound.local:4713" : null, "4242", null);
        if (machineHasNone) Assert.Equal("PULSE_SERVER=tcp:sound.local:4713", found);
        else Assert.NotNull(found);
        Assert.DoesNotContain(SoundServerProbe.Sockets(_ => "  ", "4242"), s => s.StartsWith(' '));
    }
}
