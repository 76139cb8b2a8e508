using Herobook.App;
using Herobook.Chat;
using Herobook.Platform;
using Microsoft.Extensions.Logging.Abstractions;

var folder = new DataFolder(DataFolder.DefaultRoot(null));
var gm = new GameManager(AppLayout.Build(), folder, new SystemRandomSource(), new Scheduler(TimeProvider.System),
    _ => new NullMessagingClient(), new MessagingSettings("", "", ""), NullLogger.Instance);
gm.Start();
Console.WriteLine($"{gm.ListaPersonajes.Count} characters");
