using System.Text;

namespace Herobook.Messaging.Mqtt;

/// <summary>Where a channel lives on the broker: one topic level under herobook/{key}/rooms/. Room names and
/// codes are typed by players, so every byte outside letters, digits and "-._~" is percent-encoded: "/", "+",
/// "#", "%" and control characters can never reach another room or act as wildcards.</summary>
public static class Topics
{
    public static string Root(string subscribeKey) => "herobook/" + Encode(subscribeKey) + "/rooms/";

    /// <summary>Beside the rooms, never under them: who is in each room lives one level under herobook/{key}/presence/,
    /// so no room name, however typed, reaches it.</summary>
    public static string PresenceRoot(string subscribeKey) => "herobook/" + Encode(subscribeKey) + "/presence/";

    /// <summary>Where the last wills go: a connection is in no one room for good, so its will names only the installation.</summary>
    public static string Gone(string subscribeKey) => "herobook/" + Encode(subscribeKey) + "/presence";

    public static string For(string root, string channel) => root + Encode(channel);

    /// <summary>The channel a topic under the root names, or null for any other topic.</summary>
    public static string? ChannelOf(string root, string topic)
    {
        if (!topic.StartsWith(root, StringComparison.Ordinal))
        {
            return null;
        }
        var level = topic[root.Length..];
        return level.Contains('/', StringComparison.Ordinal) ? null : Decode(level);
    }

    public static string Encode(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(s))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
            {
                sb.Append((char)b);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    public static string? Decode(string level)
    {
        var bytes = new List<byte>(level.Length);
        for (int i = 0; i < level.Length; i++)
        {
            char c = level[i];
            if (c == '%')
            {
                if (i + 2 >= level.Length || !byte.TryParse(level.AsSpan(i + 1, 2), System.Globalization.NumberStyles.HexNumber,
                        System.Globalization.CultureInfo.InvariantCulture, out byte b))
                {
                    return null;
                }
                bytes.Add(b);
                i += 2;
            }
            else if (c < 0x80)
            {
                bytes.Add((byte)c);
            }
            else
            {
                return null;
            }
        }
        try
        {
            return Strict.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    public static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}

/// <summary>MQTT client ids: the installation's setting plus a random part per process, so two players (or two
/// windows) never share a session and take it over from each other. At most 23 letters and digits.</summary>
public static class ClientIds
{
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    public static string Make(string setting)
    {
        var head = new string(setting.Where(char.IsAsciiLetterOrDigit).Take(11).ToArray());
        if (head.Length == 0)
        {
            head = "herobook";
        }
        var id = new System.Text.StringBuilder(head, 23);
        while (id.Length < 23)
        {
            // Bytes past the last whole multiple of the alphabet are skipped, so every letter is as likely.
            foreach (var r in SecureRandom.Bytes(16))
            {
                if (r < 256 - 256 % Alphabet.Length && id.Length < 23)
                {
                    id.Append(Alphabet[r % Alphabet.Length]);
                }
            }
        }
        return id.ToString();
    }
}

/// <summary>Random bytes from the system's secure generator without loading the TLS library for them: the runtime
/// fills a new GUID from the same source (getrandom), and only its six version and variant bits are fixed, so
/// those bits are dropped. Loading OpenSSL just for a client id cost the window three megabytes and its start-up
/// a few milliseconds.</summary>
internal static class SecureRandom
{
    public static byte[] Bytes(int count)
    {
        var result = new byte[count];
        int filled = 0;
        Span<byte> g = stackalloc byte[16];
        while (filled < count)
        {
            Guid.NewGuid().TryWriteBytes(g);
            // Bytes 7 and 8 carry the version and variant bits: the other fourteen are wholly random.
            foreach (int i in (ReadOnlySpan<int>)[0, 1, 2, 3, 4, 5, 6, 9, 10, 11, 12, 13, 14, 15])
            {
                if (filled == count)
                {
                    break;
                }
                result[filled++] = g[i];
            }
        }
        return result;
    }
}
