using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Herobook.Chat;
using Microsoft.Extensions.Logging;
using MQTTnet;
using MQTTnet.Exceptions;
using MQTTnet.Formatter;

namespace Herobook.Messaging.Mqtt;

/// <summary>Connecting: the embedded broker when asked, the user name and password, TLS checked against the
/// system's authorities or the one in Messaging:CaFile, and why a connection failed in words a player can act on.</summary>
public sealed partial class MqttMessagingClient
{
    /// <summary>The user name sent beside the password when Messaging:UserName is empty.</summary>
    public const string DefaultUserName = "herobook";

    private const long MaxCaFileBytes = 1024 * 1024;

    private X509Certificate2Collection? caRoots;
    // Written by the certificate check of the current attempt, read when that attempt fails.
    private volatile string? tlsProblem;
    private string? lastProblem;
    // The channels that heard the last problem; owned by the worker.
    private readonly HashSet<string> told = new(StringComparer.Ordinal);

    private async Task<bool> TryConnectAsync(CancellationToken ct)
    {
        if (endpoint.Embedded && broker is null)
        {
            broker = await EmbeddedBroker.TryStartAsync(endpoint.Port, settings.Host == MessagingSettings.Lan, settings.PublishKey, log).ConfigureAwait(false);
        }
        var builder = new MqttClientOptionsBuilder()
            .WithTcpServer(endpoint.Host, endpoint.Port)
            .WithClientId(clientId)
            .WithProtocolVersion(MqttProtocolVersion.V500)
            .WithCleanStart(false)
            .WithSessionExpiryInterval(600)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(15))
            .WithTimeout(TimeSpan.FromSeconds(5))
            // Each packet in one write. Otherwise a line's text went in a write of its own: two system calls and two
            // segments (or TLS records) for every line.
            .WithoutPacketFragmentation();
        builder = WithWill(builder);
        string user = settings.UserName.Length > 0 ? settings.UserName : DefaultUserName;
        if (settings.PublishKey.Length > 0)
        {
            builder = builder.WithCredentials(user, settings.PublishKey);
        }
        else if (settings.UserName.Length > 0)
        {
            builder = builder.WithCredentials(user);
        }
        if (endpoint.Tls)
        {
            if (!TryLoadCa(out var roots, out var caProblem))
            {
                Problem(caProblem);
                return false;
            }
            builder = builder.WithTlsOptions(o =>
            {
                // Revocation lists would be fetched on the handshake's path and can outlast the connect timeout;
                // like browsers, the chain and the name are what is checked.
                o.UseTls().WithTargetHost(endpoint.Host).WithRevocationMode(X509RevocationMode.NoCheck)
                    .WithCertificateValidationHandler(e => (tlsProblem = CertificateProblem(e.SslPolicyErrors, e.Chain, endpoint.Host, roots is not null)) is null);
                if (roots is not null)
                {
                    o.WithTrustChain(roots);
                }
            });
        }
        tlsProblem = null;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(6));
            var result = await mqtt.ConnectAsync(builder.Build(), timeout.Token).ConfigureAwait(false);
            if (result.ResultCode != MqttClientConnectResultCode.Success)
            {
                Problem(Refusal(result.ResultCode));
                return false;
            }
            if (!result.IsSessionPresent)
            {
                // A fresh session on the broker: it holds none of the old subscriptions.
                staleOnBroker.Clear();
            }
            UseWindow(result.ReceiveMaximum);
            lastProblem = null;
            told.Clear();
            log.LogInformation("Connected to the broker at {Host}:{Port}", endpoint.Host, endpoint.Port);
            return true;
        }
        catch (Exception e) when (e is MqttCommunicationException or IOException or System.Net.Sockets.SocketException or OperationCanceledException or InvalidOperationException or AuthenticationException)
        {
            ct.ThrowIfCancellationRequested();
            if ((tlsProblem ?? HandshakeProblem(e)) is { } why)
            {
                Problem(why);
            }
            else
            {
                log.LogDebug("Connecting to the broker failed: {Reason}", e.Message);
            }
            return false;
        }
    }

    /// <summary>Says why the broker cannot be reached, once for each new reason: in the log, and to every room
    /// and master channel waiting for the connection, as an error status with the reason.</summary>
    private void Problem(string why)
    {
        if (why != lastProblem)
        {
            lastProblem = why;
            told.Clear();
            log.LogWarning("Cannot connect to the broker at {Host}:{Port}: {Reason}", endpoint.Host, endpoint.Port, why);
        }
        // A room joined after the first failed try hears the reason at the next one.
        var channels = wanted.Where(told.Add).ToArray();
        if (channels.Length > 0)
        {
            var ev = new MessagingEvent(Status: new MessagingStatus(StatusCategory.Disconnected, channels, Error: true, ErrorData: why));
            queue.Post(() => listeners.Deliver(ev));
        }
    }

    /// <summary>The authorities of Messaging:CaFile (PEM, one or more, or one DER certificate), or null to use the
    /// system's own; false with the reason when the file is named and cannot be used.</summary>
    private bool TryLoadCa(out X509Certificate2Collection? roots, out string problem)
    {
        roots = caRoots;
        problem = "";
        if (settings.CaFile.Length == 0 || roots is not null)
        {
            return true;
        }
        string name = Path.GetFileName(settings.CaFile);
        try
        {
            var info = new FileInfo(settings.CaFile);
            if (!info.Exists)
            {
                problem = $"Messaging:CaFile {name} does not exist";
                return false;
            }
            if (info.Length > MaxCaFileBytes)
            {
                problem = $"Messaging:CaFile {name} is larger than {MaxCaFileBytes / 1024} KB";
                return false;
            }
            var found = new X509Certificate2Collection();
            found.ImportFromPemFile(settings.CaFile);
            if (found.Count == 0)
            {
                found.Add(X509CertificateLoader.LoadCertificateFromFile(settings.CaFile));
            }
            caRoots = roots = found;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            problem = $"Messaging:CaFile {name} is not a certificate that can be read ({e.Message})";
            return false;
        }
    }

    /// <summary>Why the broker's certificate is refused, or null when it is accepted. A chain that fails only for
    /// want of revocation news still counts as sound.</summary>
    internal static string? CertificateProblem(SslPolicyErrors errors, X509Chain? chain, string host, bool caFile)
    {
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable))
        {
            return "the broker sent no certificate";
        }
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateChainErrors))
        {
            var status = X509ChainStatusFlags.NoError;
            foreach (var s in chain?.ChainStatus ?? [])
            {
                status |= s.Status;
            }
            status &= ~(X509ChainStatusFlags.RevocationStatusUnknown | X509ChainStatusFlags.OfflineRevocation);
            if (status.HasFlag(X509ChainStatusFlags.Revoked))
            {
                return "the broker's certificate was revoked";
            }
            if (status.HasFlag(X509ChainStatusFlags.NotTimeValid))
            {
                return "the broker's certificate has expired or is not valid yet";
            }
            if (status.HasFlag(X509ChainStatusFlags.UntrustedRoot) || status.HasFlag(X509ChainStatusFlags.PartialChain))
            {
                return caFile
                    ? "the broker's certificate is not signed by the authority in Messaging:CaFile"
                    : "the broker's certificate is not signed by an authority this machine trusts (a private authority's certificate goes in Messaging:CaFile)";
            }
            if (status != X509ChainStatusFlags.NoError || chain is null)
            {
                return $"the broker's certificate was not accepted ({status})";
            }
        }
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch))
        {
            return $"the broker's certificate is not for {host}";
        }
        return null;
    }

    /// <summary>A TLS handshake that broke before any certificate was judged (an mqtts:// address on a plain port,
    /// no common protocol), or null when the failure had nothing to do with TLS.</summary>
    private string? HandshakeProblem(Exception e)
    {
        if (!endpoint.Tls)
        {
            return null;
        }
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            // A plain broker drops the connection at the handshake's first bytes: an early end or a reset, where a
            // broker that is not there refuses the connection instead.
            if (x is AuthenticationException || (x is IOException && x.InnerException is not System.Net.Sockets.SocketException)
                || x is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionReset })
            {
                return "the secure connection could not be made (" + x.Message + "); is that port the broker's mqtts:// port?";
            }
        }
        return null;
    }

    /// <summary>A broker's refusal in words that name the setting to look at.</summary>
    internal static string Refusal(MqttClientConnectResultCode code) => code switch
    {
        // Mosquitto says "not authorized" for a wrong password too.
        MqttClientConnectResultCode.BadUserNameOrPassword or MqttClientConnectResultCode.NotAuthorized =>
            "the broker refused the user name or the password (Messaging:UserName, Messaging:PublishKey)",
        MqttClientConnectResultCode.ClientIdentifierNotValid =>
            "the broker refused this client id (Messaging:ClientId)",
        MqttClientConnectResultCode.ServerUnavailable or MqttClientConnectResultCode.ServerBusy or MqttClientConnectResultCode.QuotaExceeded =>
            $"the broker is busy or full ({code})",
        _ => $"the broker refused the connection ({code})",
    };
}
