namespace Herobook.Messaging.Mqtt;

/// <summary>A broker address fit for a log line or a message: mqtt://user:secret@host:1883 becomes mqtt://host:1883.</summary>
public static class BrokerAddress
{
    /// <summary>Drops everything up to the last "@" after the scheme, so a password with "/", "#" or "@" in it goes
    /// too; an address with no "@" comes back as it was.</summary>
    public static string WithoutUserInfo(string address)
    {
        int at = address.LastIndexOf('@');
        if (at < 0)
        {
            return address;
        }
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        int start = scheme >= 0 && scheme < at ? scheme + 3 : 0;
        return address[..start] + address[(at + 1)..];
    }
}
