/*
 * Drives the attack and spell screens through clicks: rolling an entry, editing it in its dialog,
 * and reading it back after a save and load. A press either rolls or opens the dialog, depending
 * on whether the slot is filled and whether edit mode is on. Dice faces are pushed before the
 * press and consumed in order, the d20 first for an attack, so Draws and Remaining show exactly
 * what was rolled. Results are read from the message text, the roll log and, once a chat is set,
 * the recording messaging client.
 */
using Herobook.App;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Tests.Rules;

public class AttackScreenTests
{
    /// <summary>
    /// Taken from the layout so the dialog's field order is checked against its definition. The
    /// positional expectations below rely on that order: name, type, to hit, faces, count, damage
    /// bonus.
    /// </summary>
    private static readonly string[] DialogFieldNames = [.. SheetDialogsLayout.EntryFields.Select(f => f.Name)];

    /// <summary>
    /// The sheet has to be cleared and shown before the click that opens the attacks screen. The
    /// caller disposes the app.
    /// </summary>
    private static TestApp OnAttacks(RecordingMessaging? room = null)
    {
        var app = new TestApp(messaging: room);
        app.Gm.LimpiarPersonaje();
        app.Gm.ShowSheetOnAbilityScreen();
        app.Click("abrirAtaques");
        return app;
    }

    private static string[] DialogTexts(Panel dialog) => [.. dialog.All<TextField>().Select(f => f.Text)];

    /// <summary>
    /// First row: 12 + 5 = 17 to hit and 4 + 3 = 7 damage. A natural 20 doubles the damage dice, so
    /// the second row consumes a third face: 4 + 6 + 3 = 13.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 4 }, "Longsword - Slashing\nD20 = 17 | 1D8+3 = 7")]
    [InlineData(new[] { 20, 4, 6 }, "Longsword - Slashing\nD20 = 25 | 2D8 + 3 = 13")]
    public void PressingAnEntry_RollsIt_AndHandsTheTextToTheOpenRoom(int[] dice, string text)
    {
        var room = new RecordingMessaging();
        using var app = OnAttacks(room);
        GameManager.SetEntry(app.Gm.AttackEntries[2], "Longsword - Slashing", "5", "1D8", "+3");
        app.Dice.Push(dice);

        app.Click("attackEntry2");
        Assert.Equal(text, app.Gm.MessageText);
        Assert.True(app.Gm.CanvasError.ActiveSelf);
        // No chat is set yet, so the result is shown but not published.
        Assert.Empty(room.Published);
        // The upper bound of a draw is exclusive: (1, 21) is a d20 and (1, 9) a d8. Only two are
        // compared because a critical draws one more.
        Assert.Equal([(1, 21), (1, 9)], app.Dice.Draws.Take(2));

        app.Gm.Chat = "party";
        app.Dice.Push(dice);
        app.Click("attackEntry2");
        var (channel, line) = Assert.Single(room.Published);
        Assert.Equal("party", channel);
        // The chat line carries the roll on one line, with the line break turned into a space, and
        // may have text in front of it.
        Assert.EndsWith(text.Replace('\n', ' '), line, StringComparison.Ordinal);
        Assert.Equal(0, app.Dice.Remaining);
    }

    [Fact]
    public void AnEmptySlot_NeverRolls_ATapOpensItsDialogEmpty()
    {
        var room = new RecordingMessaging();
        using var app = OnAttacks(room);
        app.Gm.Chat = "party";
        app.Click("attackEntry9");
        Assert.True(app.Gm.CanvasCrearAtaque.ActiveSelf);
        Assert.Equal("", app.Gm.CanvasCrearAtaque.All<TextField>()[0].Text);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
        app.Click("cancelarNuevoAtaque");

        app.Click("abrirCantrips");
        app.Click("cambioLvel9");
        // Entry numbers run on across the pages, 13 to a page, so page 9 covers 117 to 129 and
        // this is its last slot.
        app.Click("spellEntry129");
        Assert.True(app.Gm.CanvasCrearSpell.ActiveSelf);
        Assert.False(app.Gm.Root.Get<Panel>("castDialog").ActiveSelf);
        Assert.Empty(app.Dice.Draws);
        Assert.Empty(room.Published);
        Assert.Empty(app.Gm.Rolls.Rolls);
    }

    [Fact]
    public void UnrollableEntry_ShowsAndDrawsNothing()
    {
        using var app = OnAttacks();
        // A count of 1000 is over the dice bounds, so the press is dropped before any die is
        // drawn.
        GameManager.SetEntry(app.Gm.AttackEntries[0], "Axe - ", "5", "1000D6", "+0");
        app.Click("attackEntry0");
        Assert.False(app.Gm.CanvasError.ActiveSelf);
        Assert.Empty(app.Dice.Draws);
    }

    [Fact]
    public void EditMode_OpensTheFilledDialog_AndAnUnchangedSaveKeepsTheEntryRollable()
    {
        using var app = OnAttacks();
        var gm = app.Gm;
        GameManager.SetEntry(gm.AttackEntries[3], "Half-Orc Axe - Slashing", "5", "1D12", "-2");
        app.Click("modificarAtaque");
        Assert.Equal(GameManager.Salvar, gm.ButEngranaje.ImageName);

        app.Click("attackEntry3");
        Assert.True(gm.CanvasCrearAtaque.ActiveSelf);
        Assert.Equal(DialogFieldNames, gm.CanvasCrearAtaque.All<TextField>().Select(f => f.Name));
        // The title is split at " - " and not at the hyphen in Half-Orc, and 1D12 is shown with
        // faces before count.
        Assert.Equal(["Half-Orc Axe", "Slashing", "5", "12", "1", "-2"], DialogTexts(gm.CanvasCrearAtaque));
        Assert.Empty(app.Dice.Draws);

        app.Click("crearAtaque");
        Assert.False(gm.CanvasCrearAtaque.ActiveSelf);
        Assert.Equal(["Half-Orc Axe - Slashing", "5", "1D12", "-2"], GameManager.EntryTexts(gm.AttackEntries[3]));
        Assert.True(gm.Mod);

        app.Click("modificarAtaque");
        Assert.Equal(GameManager.Engranaje, gm.ButEngranaje.ImageName);
        // The rewritten entry must still parse: 10 + 5 = 15 to hit, 9 - 2 = 7 damage.
        app.Dice.Push(10, 9);
        app.Click("attackEntry3");
        Assert.Equal("Half-Orc Axe - Slashing\nD20 = 15 | 1D12-2 = 7", gm.MessageText);
    }

    [Fact]
    public void DiceLabelWithoutD_EmptiesTheCountLeftFromTheLastEdit()
    {
        using var app = OnAttacks();
        var gm = app.Gm;
        // The first edit leaves a count of 3 in the shared dialog. The second entry's label has no
        // D, so filling must clear that field, or the old 3 would be saved into the wrong entry.
        GameManager.SetEntry(gm.AttackEntries[0], "Greataxe - Slashing", "5", "3D12", "+3");
        GameManager.SetEntry(gm.AttackEntries[1], "Dart - Piercing", "5", "4", "+3");
        app.Click("modificarAtaque");
        app.Click("attackEntry0");
        app.Click("cancelarNuevoAtaque");
        Assert.False(gm.CanvasCrearAtaque.ActiveSelf);
        Assert.Equal("3D12", GameManager.EntryTexts(gm.AttackEntries[0])[2]);

        app.Click("attackEntry1");
        Assert.Equal("", gm.CanvasCrearAtaque.Get<TextField>("dialogDiceCount").Text);
        app.Click("crearAtaque");
        // An empty count is saved as 1.
        Assert.Equal("1D4", GameManager.EntryTexts(gm.AttackEntries[1])[2]);
    }

    [Fact]
    public void EditModeFromTheAttacksGear_MakesSpellEntriesOpenTheSpellDialog()
    {
        using var app = OnAttacks();
        var gm = app.Gm;
        app.Click("modificarAtaque");
        app.Click("abrirCantrips");
        app.Click("cambioLvel2");
        // Page 2 starts at entry 26, so its button at index 4 is spellEntry30.
        GameManager.SetEntry(gm.CanvasLevel[2].All<Button>()[4], "Scorching Ray - Fire", "+6", "2D6", "+0");

        app.Click("spellEntry30");
        Assert.True(gm.CanvasCrearSpell.ActiveSelf);
        Assert.False(gm.CanvasCrearAtaque.ActiveSelf);
        Assert.Equal(["Scorching Ray", "Fire", "+6", "6", "2", "0"], DialogTexts(gm.CanvasCrearSpell));
        // Edit mode is shared by both screens, yet the spell screen's own gear keeps its normal
        // image when the mode was switched on from the attacks screen.
        Assert.Equal(GameManager.Engranaje, gm.ButEngHech.ImageName);
        Assert.Empty(app.Dice.Draws);

        gm.CanvasCrearSpell.Get<TextField>("dialogDamageType").Type("Cold Fire");
        gm.CanvasCrearSpell.Get<TextField>("dialogDiceCount").Type("3");
        app.Click("crearSpell");
        // Spaces inside the damage type are removed on saving, and the bonus shown as 0 gets its
        // plus back.
        Assert.Equal(["Scorching Ray - ColdFire", "+6", "3D6", "+0"], GameManager.EntryTexts(gm.CanvasLevel[2].All<Button>()[4]));
        Assert.False(gm.CanvasCrearSpell.ActiveSelf);
    }

    [Fact]
    public void ShowingPage3_HidesTheNineOthers_AndItsEntriesTakeThePositionsAfterTheTabs()
    {
        using var app = OnAttacks();
        var gm = app.Gm;
        app.Click("abrirCantrips");
        app.Click("cambioLvel3");
        Assert.Equal(Enumerable.Range(0, 10).Select(p => p == 3), gm.CanvasLevel.Select(p => p.ActiveSelf));

        var page3 = gm.CanvasLevel[3].All<Button>();
        // SpellEntries follows the page on show, so it has to be read after the page change.
        Assert.Equal(page3, gm.SpellEntries);
        GameManager.SetEntry(page3[0], "Fireball - Fire", "0", "8D6", "+0");
        // The first face is the d20, and the other eight add up to 1 + 2 + 3 + 4 + 5 + 6 + 1 + 2 =
        // 24.
        app.Dice.Push(5, 1, 2, 3, 4, 5, 6, 1, 2);
        app.Click("spellEntry39");
        // A filled spell entry does not roll on the press itself; the roll comes once the cast
        // dialog is answered.
        app.Click("castWithoutSlot");
        Assert.Equal("Fireball - Fire\nD20 = 5 | 8D6+0 = 24", gm.MessageText);
    }
    /// <summary>
    /// The rows use highest faces, even a 20 on 1D20, to show that a damage die is never taken for
    /// a natural 20.
    /// </summary>
    [Theory]
    [InlineData("2D6", 6, new[] { 3, 4 }, "Breath Weapon - Acid\nDC 13 DEX | 2D6+0 = 7", 7)]
    [InlineData("2D6", 6, new[] { 6, 6 }, "Breath Weapon - Acid\nDC 13 DEX | 2D6+0 = 12", 12)]
    [InlineData("1D20", 20, new[] { 20 }, "Breath Weapon - Acid\nDC 13 DEX | 1D20+0 = 20", 20)]
    public void ASaveEntry_RollsOnlyItsDamage_NeverACritical(string dice, int sides, int[] faces, string text, long damage)
    {
        var room = new RecordingMessaging();
        using var app = OnAttacks(room);
        app.Gm.Chat = "party";
        GameManager.SetEntry(app.Gm.AttackEntries[1], "Breath Weapon - Acid", "DC 13 DEX", dice, "+0");
        app.Dice.Push(faces);

        app.Click("attackEntry1");
        Assert.Equal(text, app.Gm.MessageText);
        Assert.Equal(0, app.Dice.Remaining);
        // The draws must be the damage dice alone, with no d20 before them and no doubled dice
        // after.
        Assert.Equal(Enumerable.Repeat((1, sides + 1), faces.Length), app.Dice.Draws);
        Assert.EndsWith(text.Replace('\n', ' '), Assert.Single(room.Published).Text, StringComparison.Ordinal);

        var logged = app.Gm.Rolls.Rolls[^1];
        // The missing d20 is logged as null rather than 0, which keeps a save apart from an attack
        // roll.
        Assert.Equal((RollKind.SaveDamage, (int?)null, false), (logged.Kind, logged.D20, logged.Critical));
        Assert.Equal([damage], logged.Totals);
        Assert.Equal(["damage"], logged.TotalCaptions);
    }

    [Fact]
    public void ASaveEntry_TakesNoAdvantage_AndLeavesTheSwitchForTheNextAttack()
    {
        using var app = OnAttacks();
        GameManager.SetEntry(app.Gm.AttackEntries[0], "Longsword - Slashing", "5", "1D8", "+3");
        GameManager.SetEntry(app.Gm.AttackEntries[1], "Sacred Flame - Radiant", "DC 14 DEX", "1D8", "+0");
        app.Gm.CambiarVentaja();

        // A single face is enough: had advantage applied, more dice would be drawn. The mode must
        // survive this roll.
        app.Dice.Push(5);
        app.Click("attackEntry1");
        Assert.Equal("Sacred Flame - Radiant\nDC 14 DEX | 1D8+0 = 5", app.Gm.MessageText);
        Assert.Equal(Advantage.Advantage, app.Gm.AdvantageMode);

        // Advantage draws two d20s and keeps the higher, 15 + 5 = 20, then 2 + 3 = 5 damage. The
        // attack uses the switch up, so the mode falls back to normal.
        app.Dice.Push(4, 15, 2);
        app.Click("attackEntry0");
        Assert.StartsWith("Longsword - Slashing\nD20 = 20 | 1D8+3 = 5", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.Equal(Advantage.Normal, app.Gm.AdvantageMode);
        Assert.Equal(0, app.Dice.Remaining);
    }

    [Fact]
    public void TheDialog_TakesASaveInItsToHitField_AndGivesItBack()
    {
        using var app = OnAttacks();
        var gm = app.Gm;
        GameManager.SetEntry(gm.AttackEntries[4], "Breath Weapon - Fire", "DC 13 DEX", "2D6", "+0");
        app.Click("modificarAtaque");
        app.Click("attackEntry4");
        Assert.Equal(["Breath Weapon", "Fire", "DC 13 DEX", "6", "2", "0"], DialogTexts(gm.CanvasCrearAtaque));
        app.Click("crearAtaque");
        Assert.Equal(["Breath Weapon - Fire", "DC 13 DEX", "2D6", "+0"], GameManager.EntryTexts(gm.AttackEntries[4]));

        app.Click("attackEntry4");
        var toHit = gm.CanvasCrearAtaque.Get<TextField>("dialogAttackBonus");
        toHit.Type("dc 15 con");
        // The field keeps the text as typed; upper case is applied only on saving.
        Assert.Equal("dc 15 con", toHit.Text);
        app.Click("crearAtaque");
        Assert.Equal("DC 15 CON", GameManager.EntryTexts(gm.AttackEntries[4])[1]);

        app.Click("attackEntry4");
        gm.CanvasCrearAtaque.Get<TextField>("dialogAttackBonus").Type("+6");
        app.Click("crearAtaque");
        Assert.Equal("+6", GameManager.EntryTexts(gm.AttackEntries[4])[1]);
    }

    [Theory]
    [InlineData("DC 13")]
    [InlineData("DC x DEX")]
    [InlineData("DEX 13")]
    [InlineData("-")]
    [InlineData("five")]
    public void TheDialog_RefusesAToHitThatIsNeitherANumberNorASave_AndStaysOpen(string typed)
    {
        using var app = OnAttacks();
        var gm = app.Gm;
        GameManager.SetEntry(gm.AttackEntries[4], "Dagger - Piercing", "4", "1D4", "+2");
        app.Click("modificarAtaque");
        app.Click("attackEntry4");
        gm.CanvasCrearAtaque.Get<TextField>("dialogAttackBonus").Type(typed);
        app.Click("crearAtaque");
        Assert.True(gm.CanvasCrearAtaque.ActiveSelf);
        // Refusal gives a message and leaves both the dialog and the stored entry as they were, so
        // the player can correct the text.
        Assert.Equal(GameManager.AttackBonusRefused, gm.MessageText);
        Assert.Equal(["Dagger - Piercing", "4", "1D4", "+2"], GameManager.EntryTexts(gm.AttackEntries[4]));
    }
    [Fact]
    public void ASaveEntry_OutlivesASaveAndALoad_AndStillRollsAsASave()
    {
        using var first = new TestApp();
        first.Click("annadir");
        first.Gm.CanvasCrear.All<TextField>()[0].Text = "Dax";
        first.Click("crearPersonaje");
        first.Click("abrirAtaques");
        first.Click("modificarAtaque");
        first.Click("attackEntry0");
        var fields = first.Gm.CanvasCrearAtaque.All<TextField>();
        // In dialog order, with faces before count; the empty bonus is stored as +0.
        string[] typed = ["Breath Weapon", "Acid", "DC 13 DEX", "6", "2", ""];
        for (int i = 0; i < typed.Length; i++)
        {
            fields[i].Type(typed[i]);
        }
        first.Click("crearAtaque");
        first.Click("atras");
        first.Click("confirmarAtras");

        // A new app on the same directory sees only what the first one wrote to disk, so the entry
        // must come from the saved character and not from memory.
        using var second = new TestApp(dir: first.Dir);
        second.Gm.AbrirPersonaje("Dax");
        second.Click("abrirArchivo");
        second.Click("abrirAtaques");
        Assert.Equal(["Breath Weapon - Acid", "DC 13 DEX", "2D6", "+0"], GameManager.EntryTexts(second.Gm.AttackEntries[0]));
        second.Dice.Push(2, 5);
        second.Click("attackEntry0");
        Assert.Equal("Breath Weapon - Acid\nDC 13 DEX | 2D6+0 = 7", second.Gm.MessageText);
    }
}
