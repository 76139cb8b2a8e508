using Microsoft.Extensions.Logging;

namespace Herobook.App;

public sealed partial class GameManager
{
    /// <summary>Hands a text to the open room: the chat name, ": " and the text on one line.
    /// Callers only hand texts over while a room is open.</summary>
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
