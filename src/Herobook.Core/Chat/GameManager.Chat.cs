using Microsoft.Extensions.Logging;

namespace Herobook.App;

public sealed partial class GameManager
{
    /// <summary>Hands a text to the open room: the chat name, ": " and the text on one line.
    /// With no room open it sends nothing, so every roll can simply hand its text over.</summary>
    public void EnviarMensaje(string text)
    {
        if (Chat.Length == 0)
        {
            return;
        }
        var line = (NomPersonaje ?? "") + ": " + text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
        Messaging.Publish(Chat, line, r =>
        {
            if (r.Error)
            {
                log.LogInformation("{Error} {Info}", r.Error, r.ErrorInfo);
            }
            else
            {
                log.LogInformation("Publish Timetoken: {Timetoken}", r.Timetoken);
            }
        });
    }
}
