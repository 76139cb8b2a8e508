namespace Herobook.Messaging.Mqtt; internal static class Placeholder { }
