/*
 * Checks that a chat room stays responsive after a stranger publishes 10,000 roll lines to it. Two
 * players join the same room, a bare MQTT client floods its topic, and a line typed afterwards
 * must reach the other player within a second. The roll log and the chat log must also stay within
 * their capacities.
 */
using System.Diagnostics;
using Herobook.Messaging.Mqtt;
using Herobook.Rules;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Herobook.Integration.Tests.Messaging;

public class RoomFloodTests
{
    [Fact]
    public async Task AFloodOfRollLines_LeavesALineTypedAfterIt_ShownWithinASecond()
    {
        int port = MqttPlayer.FreePort();
        await using var brom = new MqttPlayer("Brom", MqttPlayer.Embedded(port));
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        brom.Join("tavern");
        mara.Join("tavern");
        // Both players must be in the room before the flood starts, or the lines would miss them.
        MqttPlayer.Until(() => brom.Lines.Count >= 2 && mara.Lines.Count >= 1, TimeSpan.FromSeconds(15), brom, mara);

        // A stranger floods the room with rolls, each of which the roll log keeps.
        using var flood = new MqttClientFactory().CreateMqttClient();
        await flood.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build());
        var topic = Topics.For(Topics.Root("test"), "tavern");
        const int lines = 10_000;
        // The publishes are started without waiting for one another, so they pile up as a real
        // flood would; WhenAll then waits for every acknowledgement.
        var sends = new List<Task>(lines);
        for (int i = 0; i < lines; i++)
        {
            sends.Add(flood.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic)
                .WithPayload($"Goblin: Strength: Bonus: {i} + 1 = {i + 1} Save: 1 + 1 = 2")
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build()));
        }
        await Task.WhenAll(sends);
        // Brom's window has been busy with the flood meanwhile, as its frame loop would be.
        MqttPlayer.Until(() => brom.Gm.ChatLog.Dropped + brom.Gm.ChatLog.Count > lines / 2, TimeSpan.FromSeconds(30), brom, mara);

        var typed = Stopwatch.StartNew();
        mara.Say("after the flood");
        // The one-second limit given here is what enforces the promise in the test's name.
        MqttPlayer.Until(() => brom.Lines.Contains("Mara: after the flood"), TimeSpan.FromSeconds(1), brom, mara);
        typed.Stop();

        Assert.InRange(brom.Gm.Rolls.Rolls.Count, RollLog.Capacity - 1, RollLog.Capacity);
        // The typed line is not a roll, so the newest roll must still be one of the flood's.
        Assert.Contains("Goblin", brom.Gm.Rolls.Rolls[^1].Who, StringComparison.Ordinal);
        Assert.True(brom.Gm.ChatLog.Count <= Herobook.Ui.ChatLog.MaxLines);
    }
}
