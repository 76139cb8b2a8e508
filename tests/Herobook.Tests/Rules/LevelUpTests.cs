/*
 * Walks characters through the level-up dialog by pressing its buttons and setting its dropdowns,
 * then reads the sheet back. Most of the tests create a character with the Walk helpers and call
 * Take once per level; Take opens the dialog, fills in whichever choices are visible and confirms.
 * Tests of a refusal or of a second class work the dialog by hand, because Take expects success
 * and does not choose a class. The order matters: a level must be confirmed before the next is
 * taken, and scores typed on the sheet must be in place before the dialog is confirmed. A last
 * class checks that armor class follows Dexterity until it is overtyped.
 */
using Herobook.App;
using Herobook.Creator;
using Herobook.Rules;
using Herobook.Tests.Creator;
using Herobook.Ui;

namespace Herobook.Tests.Rules;

/// <summary>Levels taken one at a time for a class: hit points, features, improvements, slots, multiclassing.</summary>
public class LevelUpTests
{
    /// <summary>A Half-Orc fighter at first level, standard array (Str 17, Dex 14, Con 14, ...).</summary>
    private static TestApp Fighter()
    {
        // Standard takes the scores in the order Strength, Dexterity, Constitution, Intelligence,
        // Wisdom, Charisma. The Half-Orc's +2 Strength and +1 Constitution turn 15 and 13 into 17
        // and 14, which gives 10 + 2 = 12 hit points at first level.
        var app = Walk.Start();
        app.Race("HalfOrc");
        app.Class("Fighter", pressHitDie: false, "Athletics", "Perception", 1);
        app.Standard(15, 14, 13, 12, 10, 8);
        app.Click("siguienteAbilityScore");
        return app;
    }

    /// <summary>
    /// Takes one level and fails if the dialog reports a problem. The arguments are answers held
    /// ready: subclass and abilities are used just when their dropdowns are visible, so a loop can
    /// pass the same ones at each level. With roll set, the hit die must have been pushed
    /// beforehand.
    /// </summary>
    private static void Take(TestApp app, bool roll = false, int? ability1 = null, int? ability2 = null, string? subclass = null)
    {
        app.Click("levelUp");
        app.Click(roll ? "levelUpRoll" : "levelUpAverage");
        if (app.Get<Dropdown>("levelUpSubclass").ActiveInHierarchy)
        {
            // Without a name, option 1 is taken. A name has to match an option's text exactly,
            // because IndexOf gives -1 for one that is not in the list.
            var d = app.Get<Dropdown>("levelUpSubclass");
            d.Value = subclass is null ? 1 : d.Options.ToList().IndexOf(subclass);
        }
        if (app.Get<Dropdown>("levelUpAbility1").ActiveInHierarchy)
        {
            // Option numbers are one above the ability's index. Leaving out ability2 puts the same
            // ability in both lists, which raises it by 2; leaving out both picks the first
            // ability, Strength, twice.
            app.Get<Dropdown>("levelUpAbility1").Value = (ability1 ?? 0) + 1;
            app.Get<Dropdown>("levelUpAbility2").Value = (ability2 ?? ability1 ?? 0) + 1;
        }
        // Each visible spell list gets a different option number, counting from 1, so that lists
        // with the same options do not pick one spell twice. The filter runs lazily: a list's
        // visibility is checked after the lists before it have been set.
        int k = 1;
        foreach (var d in Enumerable.Range(0, Herobook.Sheet.PlayLayout.MaxSpellPicks).Select(i => app.Get<Dropdown>("levelUpSpell" + i)).Where(d => d.ActiveInHierarchy))
        {
            d.Value = k++;
        }
        app.Click("confirmLevelUp");
        // Taken: no problem is shown (the step may have opened again for a level still waiting).
        Assert.Equal("", app.Get<Label>("levelUpProblem").Text);
    }

    [Fact]
    public void AFighter_FromOneToTwenty_TakesItsAverage_ItsFeatures_AndItsSevenImprovements()
    {
        using var app = Fighter();
        Assert.Equal("12", app.Gm.Field("hitPointMaximum").Text);
        int improvements = 0;
        for (int level = 2; level <= 20; level++)
        {
            // Opens the dialog just to see whether this level offers an improvement, then cancels.
            // Cancelling must leave the level untaken, or the Take below would land one level too
            // high.
            app.Click("levelUp");
            bool asi = app.Get<Dropdown>("levelUpAbility1").ActiveInHierarchy;
            app.Click("cancelLevelUp");
            improvements += asi ? 1 : 0;
            // These are the fighter's seven improvement levels, so the check fails both for a
            // missing improvement and for an extra one.
            Assert.Equal(new[] { 4, 6, 8, 12, 14, 16, 19 }.Contains(level), asi);
            // Improvements to Constitution while it can rise, then Wisdom.
            Take(app, ability1: level <= 8 ? Abilities.Constitution : Abilities.Wisdom, subclass: "Champion");
            Assert.Equal(Numbers.Plain(level), app.Gm.Field("level").Text);
        }
        Assert.Equal(7, improvements);
        Assert.Equal("20d10", app.Gm.Field("generalField22").Text);
        Assert.Equal("6", app.Gm.Field("proficiencyBonus").Text);
        Assert.Equal("Fighter", app.Gm.Field("characterClass").Text);
        // Constitution 14 rose by 2 at 4, 6 and 8 to 20; Wisdom 10 by 2 at 12, 14, 16 and 19.
        Assert.Equal("20", app.Gm.Field("constitutionScore").Text);
        // 10 at first level and 6 for each level after, with Constitution 20's 5 for all twenty of them.
        Assert.Equal("224", app.Gm.Field("hitPointMaximum").Text);
        Assert.Contains("Action Surge", app.Gm.FeaturesText.Text, StringComparison.Ordinal);
        Assert.Contains("Martial archetype: Champion", app.Gm.FeaturesText.Text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("Fighter", app.Gm.Play.ClassLevels.Single().Key);
        Assert.Equal(20, app.Gm.Play.ClassLevels.Single().Levels);
        // Level 20 is the top, so the button must be disabled once it is reached.
        Assert.False(app.Get<Button>("levelUp").Interactable);
    }

    [Fact]
    public void ExperienceAhead_ShowsTheLevelWaiting_AndTakingThemAllEndsAtTheLevel()
    {
        using var app = Fighter();
        // 2700 experience is the threshold of level 4, so levels 2, 3 and 4 are waiting. The hit
        // dice label already counts 4, although the character has taken one class level so far.
        app.Type("experiencePoints", "2700");
        Assert.Equal("Level up: take level 2", app.Get<Button>("levelUp").Text);
        Assert.Equal("Hit dice: 4 of 4 left (d10)", app.Get<Label>("hitDiceLeft").Text);
        // The step opens again for each level still waiting.
        Take(app);
        Assert.True(app.Gm.Root.Get<Panel>("levelUpDialog").ActiveSelf);
        Assert.Equal("Level 3: Fighter 3", app.Get<Label>("levelUpTitle").Text);
        // Cancelling puts the waiting level off without losing it: the next Take still takes level
        // 3, which is where the subclass is chosen.
        app.Click("cancelLevelUp");
        Take(app, subclass: "Champion");
        Take(app, ability1: Abilities.Dexterity);
        Assert.Equal("Level up to 5 (milestone)", app.Get<Button>("levelUp").Text);
        // Dexterity 14 to 16: its modifier, and the initiative that still held the old one, follow.
        Assert.Equal(("+3", "3"), (app.Text("dexterityModifierLabel"), app.Gm.Field("initiativeBonus").Text));
        Assert.Equal(4, app.Gm.Play.ClassLevels.Single().Levels);
    }

    [Fact]
    public void ARolledHitDie_IsShownAsARoll_AndAddsItsFaceAndConstitution()
    {
        // The die is pushed before Take, since pressing the roll button draws it. Maximum and
        // current hit points both rise by 9, and the log gets two entries: the die itself and the
        // level reached.
        using var app = Fighter();
        app.Dice.Push(7);
        Take(app, roll: true);
        // 12 + 7 + 2 (Constitution 14).
        Assert.Equal(("21", "21"), (app.Gm.Field("hitPointMaximum").Text, app.Gm.Field("currentHitPoints").Text));
        Assert.Contains(app.Gm.Rolls.Rolls, r => r is { Kind: RollKind.HitDie, Text: "Hit points: 1D10 = 7" });
        Assert.Contains(app.Gm.Rolls.Rolls, r => r.Text.StartsWith("Reached level 2", StringComparison.Ordinal));
    }

    [Fact]
    public void AnImprovementPastTwenty_IsRefused()
    {
        using var app = Fighter();
        // Two levels bring the fighter to 3, so the next one is level 4, the first that offers an
        // improvement.
        for (int i = 0; i < 2; i++)
        {
            Take(app);
        }
        // The average of d10 is 6, with Constitution 14's 2: 12 + 8 + 8.
        Assert.Equal("28", app.Gm.Field("hitPointMaximum").Text);
        // Typing 19 sets up the refusal: option 1 in both lists adds 2 to Strength, and 21 is past
        // the limit. The dialog has to stay open and the score stay at 19, so that another ability
        // can be picked.
        app.Type("strengthScore", "19");
        app.Click("levelUp");
        app.Click("levelUpAverage");
        app.Get<Dropdown>("levelUpAbility1").Value = 1;
        app.Get<Dropdown>("levelUpAbility2").Value = 1;
        app.Click("confirmLevelUp");
        Assert.True(app.Gm.Root.Get<Panel>("levelUpDialog").ActiveSelf);
        Assert.Equal("Strength would pass 20: pick another ability.", app.Get<Label>("levelUpProblem").Text);
        Assert.Equal("19", app.Gm.Field("strengthScore").Text);
    }

    /// <summary>A wizard's slots of levels 1 to 9 at each wizard level, as the rules' table gives them.</summary>
    private static readonly int[][] WizardSlots =
    [
        [2], [3], [4, 2], [4, 3], [4, 3, 2], [4, 3, 3], [4, 3, 3, 1], [4, 3, 3, 2], [4, 3, 3, 3, 1], [4, 3, 3, 3, 2],
        [4, 3, 3, 3, 2, 1], [4, 3, 3, 3, 2, 1], [4, 3, 3, 3, 2, 1, 1], [4, 3, 3, 3, 2, 1, 1], [4, 3, 3, 3, 2, 1, 1, 1],
        [4, 3, 3, 3, 2, 1, 1, 1], [4, 3, 3, 3, 2, 1, 1, 1, 1], [4, 3, 3, 3, 3, 1, 1, 1, 1], [4, 3, 3, 3, 3, 2, 1, 1, 1],
        [4, 3, 3, 3, 3, 2, 2, 1, 1],
    ];

    [Fact]
    public void AWizardsSlots_FollowItsTable_AtEveryLevel()
    {
        using var app = Walk.Start();
        app.Race("HighElf", ("cantripElfHigh", 9), ("idiomaElfHigh", 1));
        app.Class("Wizard", pressHitDie: false, "Arcana", "History");
        app.Standard(8, 14, 13, 15, 12, 10);
        app.Click("siguienteAbilityScore");
        // Slot counts sit in every second field starting at 3: spell level 1 is field 3, level 2
        // is field 5, and level 9 is field 19.
        string Slots(int level) => app.Get<TextField>("spellPageField" + (3 + (level - 1) * 2)).Text;
        for (int l = 1; l <= 20; l++)
        {
            // The first pass checks the sheet as the creator left it. After that, the raised
            // ability changes so that none passes 20: Intelligence goes from 16 to 20 by level 8,
            // Dexterity from 16 to 20 by level 16, and Constitution takes the improvement at 19.
            if (l > 1)
            {
                Take(app, ability1: l <= 8 ? Abilities.Intelligence : l <= 16 ? Abilities.Dexterity : Abilities.Constitution, subclass: "School of Evocation");
            }
            var want = WizardSlots[l - 1];
            // Rows stop at the highest spell level that has slots, so missing entries are expected
            // as blank. A field showing 0 is treated as blank too, as both mean no slots.
            Assert.Equal(Enumerable.Range(1, 9).Select(k => k <= want.Length ? Numbers.Plain(want[k - 1]) : ""),
                Enumerable.Range(1, 9).Select(k => Slots(k) == "0" ? "" : Slots(k)));
        }
    }

    /// <summary>
    /// Checks the first three spell levels at a few wizard levels, with a blank field read as 0. At
    /// level 1 the loop does not run, so the case tests the creator's own result.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 0, 0 })]
    [InlineData(3, new[] { 4, 2, 0 })]
    [InlineData(5, new[] { 4, 3, 2 })]
    public void AWizardsSlots_FollowItsTable(int level, int[] firstThree)
    {
        using var app = Walk.Start();
        app.Race("HighElf", ("cantripElfHigh", 9), ("idiomaElfHigh", 1));
        app.Class("Wizard", pressHitDie: false, "Arcana", "History");
        app.Standard(8, 14, 13, 15, 12, 10);
        app.Click("siguienteAbilityScore");
        for (int l = 2; l <= level; l++)
        {
            Take(app, ability1: Abilities.Intelligence, subclass: "School of Evocation");
        }
        Assert.Equal(firstThree.Select(Numbers.Plain), Enumerable.Range(0, 3).Select(k => app.Get<TextField>("spellPageField" + (3 + k * 2)).Text.Length == 0 ? "0" : app.Get<TextField>("spellPageField" + (3 + k * 2)).Text));
    }

    [Fact]
    public void AFighterTakingAWizardLevel_NeedsIntelligence13_ThenHasTheWizardsSlots()
    {
        using var app = Fighter();
        Take(app);
        Take(app, subclass: "Champion");
        // One point short of the requirement. The note appears as soon as the class is picked, and
        // confirming is refused with the dialog still open, so it has to be cancelled before the
        // score can be corrected.
        app.Type("intelligenceScore", "12");
        app.Click("levelUp");
        app.Get<Dropdown>("levelUpClass").Value = Walk.ClassOption("Wizard");
        Assert.Equal("Multiclassing into Wizard needs Intelligence 13.", app.Get<Label>("levelUpClassNote").Text);
        app.Click("levelUpAverage");
        app.Click("confirmLevelUp");
        Assert.True(app.Gm.Root.Get<Panel>("levelUpDialog").ActiveSelf);
        app.Click("cancelLevelUp");

        app.Type("intelligenceScore", "13");
        app.Click("levelUp");
        app.Get<Dropdown>("levelUpClass").Value = Walk.ClassOption("Wizard");
        Assert.Equal("A first level of another class: multiclassing.", app.Get<Label>("levelUpClassNote").Text);
        app.Click("levelUpAverage");
        // The spell lists are filled here as in Take, which cannot be used because it leaves the
        // class dropdown alone.
        int k = 1;
        foreach (var d in Enumerable.Range(0, Herobook.Sheet.PlayLayout.MaxSpellPicks).Select(i => app.Get<Dropdown>("levelUpSpell" + i)).Where(d => d.ActiveInHierarchy))
        {
            d.Value = k++;
        }
        app.Click("confirmLevelUp");
        // Classes are listed in the order they were taken, and each keeps its own hit die: three
        // d10 and one d6. The level field holds the sum, 3 + 1 = 4.
        Assert.Equal("Fighter 3 / Wizard 1", app.Gm.Field("characterClass").Text);
        Assert.Equal("3d10+1d6", app.Gm.Field("generalField22").Text);
        // One spellcasting class: the wizard's own table at its level 1.
        Assert.Equal("2", app.Get<TextField>("spellPageField3").Text);
        Assert.Equal("4", app.Gm.Field("level").Text);
    }

    [Fact]
    public void ASheetMadeByHand_PicksItsClassOnce_ThenLevelsAsUsual()
    {
        var room = new RecordingMessaging();
        using var app = new TestApp([], messaging: room);
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Kara";
        app.Click("crearPersonaje");
        app.Type("level", "3");
        app.Click("levelUp");
        app.Get<Dropdown>("levelUpClass").Value = Walk.ClassOption("Rogue");
        // A sheet with no class on record takes all its typed levels into the chosen class at
        // once: the result is Rogue 3, not Rogue 1, and the next step offered is level 4. No hit
        // points are asked for in this step.
        app.Click("confirmLevelUp");
        Assert.Equal(("Rogue", 3), (app.Gm.Play.ClassLevels.Single().Key, app.Gm.Play.ClassLevels.Single().Levels));
        Assert.Equal("Level up to 4 (milestone)", app.Get<Button>("levelUp").Text);

        // By milestone: the level field follows the step, and the room hears of it as of a roll.
        app.Gm.Chat = "party";
        Take(app, ability1: Abilities.Dexterity);
        Assert.Equal("4", app.Gm.Field("level").Text);
        Assert.Contains(room.Published, p => p == ("party", "Kara: reached level 4"));
    }
}

/// <summary>
/// Armor class is a derived value for as long as the player leaves it alone; a typed value takes
/// over from then on.
/// </summary>
public class ArmorClassFollowTests
{
    [Fact]
    public void TheCreatorsArmorClass_FollowsDexterity_UntilThePlayerTypesAnother()
    {
        using var app = Walk.Start();
        app.Race("Human", ("idiomaHuman", 1));
        app.Class("Rogue", pressHitDie: false, "Acrobatics", "Stealth", "Insight", "Deception", "Expertise: Stealth", "Expertise: Thieves' Tools");
        app.Standard(8, 15, 14, 12, 10, 13);
        app.Click("siguienteAbilityScore");
        // Leather: 11 + Dexterity 16's 3.
        Assert.Equal("14", app.Gm.Field("generalField9").Text);
        app.Type("dexterityScore", "18");
        Assert.Equal("15", app.Gm.Field("generalField9").Text);
        // 17 differs from what the formula would give next: Dexterity 20 with leather is 11 + 5 =
        // 16. Had the field still followed Dexterity, the last assert would see 16.
        app.Type("generalField9", "17");
        app.Type("dexterityScore", "20");
        Assert.Equal("17", app.Gm.Field("generalField9").Text);
    }
}
