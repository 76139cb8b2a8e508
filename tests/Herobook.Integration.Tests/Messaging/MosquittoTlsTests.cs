using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Herobook.Chat;

namespace Herobook.Integration.Tests.Messaging;

/// <summary>mqtts:// against a real Mosquitto with a throwaway authority and a certificate for 127.0.0.1 made here,
/// a password file with two users, and a plain listener beside the TLS one.</summary>
public sealed class MosquittoTlsTests : IDisposable
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private readonly TempFolder folder = new();
    /// <summary>
    /// Stays null when StartBroker gives up early, which Dispose allows for.
    /// </summary>
    private Mosquitto? broker;
    private int tlsPort;
    private int plainPort;

    public void Dispose()
    {
        // The broker goes first, as its process works from files in the folder.
        broker?.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Makes a self-signed certificate that may sign others: marked as an authority, with
    /// certificate signing among its key usages. The private key is handed out through key, and the
    /// caller disposes it.
    /// </summary>
    private static X509Certificate2 Authority(string name, out ECDsa key)
    {
        key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256);
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // The server certificate's authority key identifier is taken from this one, which ties the
        // two together when the chain is built.
        req.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(req.PublicKey, false));
        return req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
    }

    /// <summary>Writes the files and starts Mosquitto; false when mosquitto is not installed (never on CI).</summary>
    private bool StartBroker()
    {
        if (!Mosquitto.Available())
        {
            return false;
        }
        using var ca = Authority("Herobook test authority", out var caKey);
        // Signs nothing here. Its certificate is written as other-ca.pem, for the case where the
        // CA file names the wrong authority.
        using var other = Authority("Some other authority", out var otherKey);
        using var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest("CN=127.0.0.1", serverKey, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        // The address is the only name the certificate covers, so localhost reaches the same
        // listener and still fails the name check.
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        req.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));
        // The validity lies inside the authority's own (an hour back against a day, one day ahead
        // against two); Create refuses a certificate that outlives or predates its issuer.
        using var server = req.Create(ca, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(1), RandomNumberGenerator.GetBytes(12));
        folder.Write("ca.pem", ca.ExportCertificatePem());
        folder.Write("other-ca.pem", other.ExportCertificatePem());
        folder.Write("server.pem", server.ExportCertificatePem());
        folder.Write("server.key", serverKey.ExportPkcs8PrivateKeyPem());
        caKey.Dispose();
        otherKey.Dispose();

        var passwords = folder.File("passwords");
        // -c creates the password file anew, so only the first call has it; on the second it would
        // drop the first user.
        Run("mosquitto_passwd", "-b", "-c", passwords, "herobook", "first-secret");
        Run("mosquitto_passwd", "-b", passwords, "gm", "second-secret");
        // Mosquitto started as root reads its files as the mosquitto user.
        if (!OperatingSystem.IsWindows())
        {
            // Runs after the certificates, keys and passwords are written and before the broker
            // starts, so it finds each of them in the folder.
            foreach (var f in Directory.GetFiles(folder.Path))
            {
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
        }
        tlsPort = MqttPlayer.FreePort();
        plainPort = MqttPlayer.FreePort();
        // The order of the lines matters: certificate options belong to the listener they follow,
        // so the last listener stays plain. With per_listener_settings false, the password file
        // and the ban on anonymous clients hold for both.
        broker = Mosquitto.Start(folder, tlsPort,
            $"per_listener_settings false\nallow_anonymous false\npassword_file {passwords}\npersistence false\n" +
            $"listener {tlsPort} 127.0.0.1\ncafile {folder.File("ca.pem")}\ncertfile {folder.File("server.pem")}\nkeyfile {folder.File("server.key")}\n" +
            $"listener {plainPort} 127.0.0.1\n");
        return true;
    }

    /// <summary>
    /// Runs a tool to its end and fails the test, with the tool's error output, when it exits with
    /// anything but 0. The wait comes first because ExitCode can be read only once the process has
    /// ended.
    /// </summary>
    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        Assert.True(p.WaitForExit(10_000), tool + " did not finish");
        Assert.True(p.ExitCode == 0, tool + ": " + p.StandardError.ReadToEnd());
    }

    /// <summary>
    /// The scheme is mqtts even when plain is true, so the client then begins a TLS handshake with
    /// a listener that does not speak TLS. An empty ca sets no CA file, which leaves the check to
    /// the authorities the system knows.
    /// </summary>
    private MessagingSettings Settings(string host, string ca, string user, string key, bool plain = false) =>
        new("test", key, "player", $"mqtts://{host}:{(plain ? plainPort : tlsPort)}", InstallationId: "mara-over-tls", UserName: user,
            CaFile: ca.Length > 0 ? folder.File(ca) : "");

    /// <summary>
    /// In the first case no user name is given, yet first-secret belongs to the user herobook, so
    /// it connects only if the client fills in that name itself.
    /// </summary>
    [Theory]
    [InlineData("the default user name", "", "first-secret")]
    [InlineData("a user name beside the password", "gm", "second-secret")]
    public async Task ACertificateSignedByTheCaFile_ForTheHostAddressed_Connects_AndTheRoomWorks(string what, string user, string key)
    {
        if (!StartBroker())
        {
            return;
        }
        await using var mara = new MqttPlayer("Mara", Settings("127.0.0.1", "ca.pem", user, key));
        await using var brom = new MqttPlayer("Brom", Settings("127.0.0.1", "ca.pem", "", "first-secret") with { InstallationId = "brom" });
        var heard = new List<ChannelMessage>();
        brom.Client.AddListener(e =>
        {
            if (e.Message is { } m)
            {
                heard.Add(m);
            }
        });
        brom.Join("tavern");
        // Brom's own joining line shows that his subscription stands, so nothing Mara sends
        // afterwards can pass him by.
        MqttPlayer.Until(() => brom.Lines.Count == 1, Soon, brom);
        mara.Join("tavern");
        mara.Say("over TLS");
        MqttPlayer.Until(() => brom.Lines.Contains("Mara: over TLS"), Soon, mara, brom);
        Assert.Equal("mara-over-tls", heard.Single(m => m.Payload == "Mara: over TLS").Sender);
        // The case name is put before each line found, so a failure tells which case it was.
        Assert.Empty(mara.Log.Lines.Where(l => l.StartsWith("Cannot connect", StringComparison.Ordinal)).Select(l => what + ": " + l));
    }

    /// <summary>
    /// Each case departs in one point from settings that connect: the host, the CA file, the
    /// password or the port. The last value is a part of the reason the player must be given.
    /// </summary>
    [Theory]
    [InlineData("a host name the certificate is not for", "localhost", "ca.pem", "first-secret", false, "the broker's certificate is not for localhost")]
    [InlineData("an authority unknown to the system", "127.0.0.1", "", "first-secret", false, "not signed by an authority this machine trusts")]
    [InlineData("another authority in the CA file", "127.0.0.1", "other-ca.pem", "first-secret", false, "not signed by the authority in Messaging:CaFile")]
    [InlineData("a CA file that is not there", "127.0.0.1", "missing.pem", "first-secret", false, "Messaging:CaFile missing.pem does not exist")]
    [InlineData("a wrong password", "127.0.0.1", "ca.pem", "wrong", false, "the broker refused the user name or the password")]
    [InlineData("the broker's plain port", "127.0.0.1", "ca.pem", "first-secret", true, "is that port the broker's mqtts:// port?")]
    public async Task AConnectionThatCannotBeTrustedOrIsRefused_IsSaidOnce_InWordsThatNameTheCause(string what, string host, string ca, string key, bool plain, string reason)
    {
        if (!StartBroker())
        {
            return;
        }
        await using var mara = new MqttPlayer("Mara", Settings(host, ca, "", key, plain));
        var said = new List<MessagingStatus>();
        // Added before Join, so the first failure cannot slip past it.
        mara.Client.AddListener(e =>
        {
            if (e.Status is { Error: true } s)
            {
                said.Add(s);
            }
        });
        mara.Join("tavern");
        var status = mara.Gm.CanvasChat.All<Herobook.Ui.Label>()[ChatLayout.StatusLabel];
        MqttPlayer.Until(() => said.Count > 0, Soon, mara);
        // Tries go on with back-off; the same cause is not said again.
        MqttPlayer.For(TimeSpan.FromSeconds(1), mara);

        // Single, after the extra second above, is what proves that later tries added no second
        // status.
        var s = Assert.Single(said);
        Assert.Contains(reason, s.ErrorData, StringComparison.Ordinal);
        Assert.Equal(StatusCategory.Disconnected, s.Category);
        // The status names the room that was being joined, though no connection was ever made.
        Assert.Equal(["tavern"], s.Channels);
        // The player reads the cause in the room, never the password.
        Assert.Equal("Cannot reach the broker: " + s.ErrorData + ". Trying again…", status.Text);
        Assert.DoesNotContain(key, status.Text, StringComparison.Ordinal);
        var logged = Assert.Single(mara.Log.Lines, l => l.StartsWith("Cannot connect to the broker", StringComparison.Ordinal));
        Assert.True(logged.Contains(reason, StringComparison.Ordinal), what + ": " + logged);
        Assert.False(mara.Client.IsConnected);
        Assert.DoesNotContain(mara.Log.Lines, l => l.Contains(key, StringComparison.Ordinal));
    }
}
