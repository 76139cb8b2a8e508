/*
 * Tests the messaging from three sides: a player's sheet feeding the game master's table, the
 * filter on properties that travel beside a message, and a line sent right after joining a room.
 * The live tests put MqttPlayer objects on one free port, act through their sheets and rooms, and
 * wait with MqttPlayer.Until for the effect to show at the other end. The master has to be
 * listening, and its code known, before the player connects. The property tests need no broker:
 * they call ExtraProperties directly, Read for what arrives and Clean for what is sent.
 */
using System.Diagnostics;
using Herobook.Chat;
using Herobook.Ui;

namespace Herobook.Integration.Tests.Messaging;

/// <summary>A player's sheet keeps its row at the game master's up to date over the embedded broker, with its
/// conditions beside the summary, until the player stops sharing.</summary>
public class LivePartyTests
{
    /// <summary>
    /// A ceiling on each wait, not the speed demanded; the two-second rule is measured by its own
    /// clock.
    /// </summary>
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task Damage_ReachesTheMastersRow_WithinTwoSeconds_AndStopsWhenSharingIsOff()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port) with { InstallationId = "mara-device" });
        await using var dm = new MqttPlayer("Table", MqttPlayer.Embedded(port) with { InstallationId = "dm-device" });
        dm.Leave();
        dm.Gm.AbrirMaster();
        var status = dm.Gm.Root.Get<Label>("masterStatus");
        // The player connects with the master's code, so the table must be listening before that
        // code is used.
        MqttPlayer.Until(() => status.Text.StartsWith("Listening", StringComparison.Ordinal), Soon, dm);
        string code = dm.Gm.Party.Code;

        // Both start at 22, so the damage below has a known result.
        foreach (var (field, value) in new[] { ("hitPointMaximum", "22"), ("currentHitPoints", "22") })
        {
            mara.Gm.Field(field).Text = value;
            mara.Gm.Field(field).SubmitEdit();
        }
        mara.Gm.AbrirConexionMaster();
        mara.Gm.CanvasConectarMaster.All<TextField>()[0].Text = code;
        mara.Gm.ConectarMaster();
        MqttPlayer.Until(() => dm.Gm.Party.Rows.Count == 1, Soon, mara, dm);
        Assert.Equal("22", dm.Gm.Party.Rows[0].Member.CurrentHitPoints);

        // Started before the edit, so the time covers the change on the sheet, the sending and the
        // arrival.
        var clock = Stopwatch.StartNew();
        mara.Gm.Field("hitPointChange").Text = "9";
        mara.Gm.HpResta();
        mara.Gm.SetCondition("poisoned", true);
        // 22 - 9 = 13. This wait allows 15 seconds; the assertion after it is what holds the
        // change to two.
        MqttPlayer.Until(() => dm.Gm.Party.Rows[0].Member.CurrentHitPoints == "13", Soon, mara, dm);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "the change took " + clock.Elapsed);
        var row = Assert.Single(dm.Gm.Party.Rows);
        // Nothing waits between seeing the 13 and this check, so the condition must have reached
        // the row by then too.
        Assert.Equal((new PartyLive("Poisoned", false, false), "mara-device"), (row.Live, row.Sender));

        mara.Gm.SetSharing(false);
        MqttPlayer.Until(() => dm.Gm.Party.Rows[0].Live is { Stopped: true }, Soon, mara, dm);
        mara.Gm.Field("hitPointChange").Text = "5";
        mara.Gm.HpResta();
        // An update that must not come cannot be waited for, so this runs longer than the two
        // seconds a change may take. Had the 5 been shared, the row would read 8.
        MqttPlayer.For(TimeSpan.FromSeconds(2.5), mara, dm);
        Assert.Equal("13", dm.Gm.Party.Rows[0].Member.CurrentHitPoints);
        Assert.Empty(mara.Log.Errors);
        Assert.Empty(dm.Log.Errors);
    }
}

/// <summary>What another installation may put beside a message, and what of it is kept.</summary>
public class ExtraPropertyTests
{
    [Theory]
    [InlineData("herobook-conditions", "Poisoned", true)]
    [InlineData("herobook-sender", "someone-else", false)]
    [InlineData("hb-id", "forged:1", false)]
    [InlineData("colour", "red", false)]
    [InlineData("herobook-conditions", null, false)]
    public void OnlyOurNamesWithShortValues_AreKept_AndNeverTheIdOrSender(string name, string? value, bool kept)
    {
        // Attribute arguments must be constants, so null stands for a value one character over the
        // limit. That case has an accepted name and fails on length alone.
        value ??= new string('x', Herobook.Messaging.Mqtt.ExtraProperties.MaxValueLength + 1);
        var read = Herobook.Messaging.Mqtt.ExtraProperties.Read([new MQTTnet.Packets.MqttUserProperty(name, System.Text.Encoding.UTF8.GetBytes(value))]);
        // A null result counts as nothing kept.
        Assert.Equal(kept, read?.ContainsKey(name) ?? false);
        var sent = Herobook.Messaging.Mqtt.ExtraProperties.Clean(new Dictionary<string, string> { [name] = value });
        Assert.Equal(kept, sent?.ContainsKey(name) ?? false);
    }

    [Fact]
    public void AFloodOfProperties_IsCutToAFew()
    {
        // A hundred different names with one-letter values, so neither duplicates nor length can
        // explain the cut, only the count.
        var many = Enumerable.Range(0, 100).Select(i => new MQTTnet.Packets.MqttUserProperty("herobook-p" + i, "v"u8.ToArray())).ToList();
        Assert.Equal(Herobook.Messaging.Mqtt.ExtraProperties.MaxCount, Herobook.Messaging.Mqtt.ExtraProperties.Read(many)!.Count);
    }
}

/// <summary>A line typed the moment a room is joined waits for the room's subscription, so its own copy comes back.</summary>
public class SendAfterJoinTests
{
    [Fact]
    public async Task ALineSentAtOnceAfterJoining_ComesBackToItsSender()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        mara.Join("cellar");
        // In the same turn, before the broker has answered anything.
        mara.Say("first words");
        // The line shows in Mara's own log only after the broker has handed it back to her.
        MqttPlayer.Until(() => mara.Lines.Contains("Mara: first words"), TimeSpan.FromSeconds(15), mara);
        Assert.Empty(mara.Log.Errors);
    }
}
