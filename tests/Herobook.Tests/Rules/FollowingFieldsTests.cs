/*
 * Checks the fields that the sheet fills in by itself: level, hit dice and the values tied to the
 * level, and initiative from Dexterity. A dependent field is rewritten only while it still holds
 * what the old level or score would have given, so a value the player chose stays. The tests
 * mostly put the dependent value in place through Field(...).Text and then make the change with
 * Type, which sets off the update. A load goes through RecomputeDerived, which must change no
 * initiative but must take note of the loaded Dexterity.
 */
namespace Herobook.Tests.Rules;

/// <summary>
/// Level can be typed or come from experience, and hit dice must follow it either way. A typed
/// level outside 1 to 20 is put back to the last accepted one.
/// </summary>
public class LevelTests
{
    private static TestApp Sheet()
    {
        var app = new TestApp();
        app.Gm.LimpiarPersonaje();
        return app;
    }

    [Theory]
    [InlineData("21")]
    [InlineData("25")]
    [InlineData("999")]
    [InlineData("0")]
    [InlineData("-3")]
    public void ALevelPast1To20_IsRefused_AndTheFieldGoesBack(string typed)
    {
        using var app = Sheet();
        app.Type("level", "4");
        // Closes any message left by the first entry, so that the window checked below can only
        // come from the refusal.
        app.Gm.SalirError();
        app.Type("level", typed);
        Assert.Equal("4", app.Gm.Field("level").Text);
        Assert.True(app.Gm.CanvasError.ActiveSelf);
        Assert.Equal("There is no level " + typed + ": levels run from 1 to 20.", app.Gm.MessageText);
        // The next level's experience and the proficiency bonus must still be those of level 4.
        Assert.Equal(("6500", "2"), (app.Gm.Field("nextLevelExperience").Text, app.Gm.Field("proficiencyBonus").Text));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("20")]
    public void TheEndsOfTheTable_AreTaken(string typed)
    {
        using var app = Sheet();
        // Starting from 7 makes both 1 and 20 real changes.
        app.Type("level", "7");
        app.Type("level", typed);
        Assert.Equal(typed, app.Gm.Field("level").Text);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    /// <summary>
    /// The level to go back to must also be known after a load, when nothing has been typed yet:
    /// the second app has only the file's 7 to return to.
    /// </summary>
    [Fact]
    public void ARefusedLevel_GoesBackToTheLevelTheFileWasSavedWith()
    {
        using var first = new TestApp();
        first.Click("annadir");
        first.Gm.CanvasCrear.All<Herobook.Ui.TextField>()[0].Text = "Aria";
        first.Click("crearPersonaje");
        first.Type("level", "7");
        first.Click("atras");
        first.Click("confirmarAtras");

        using var second = new TestApp(dir: first.Dir);
        second.Gm.AbrirPersonaje("Aria");
        second.Click("abrirArchivo");
        second.Type("level", "30");
        Assert.Equal("7", second.Gm.Field("level").Text);
        Assert.True(second.Gm.CanvasError.ActiveSelf);
    }

    /// <summary>
    /// Experience past the last step gives level 20 without a message, where a typed level above 20
    /// is refused.
    /// </summary>
    [Fact]
    public void ExperiencePastTheTable_StillGivesLevel20()
    {
        using var app = Sheet();
        app.Type("experiencePoints", "400000");
        Assert.Equal("20", app.Gm.Field("level").Text);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    /// <summary>
    /// Only a single plain term whose count equals the old level, here 1, is rewritten: 1d10 at
    /// level 3 becomes 3d10, and a capital D is kept. Mixed dice, other counts, a trailing space or
    /// a missing number are left alone. So are the dice when the level is refused, as with 25, or
    /// typed as 07.
    /// </summary>
    [Theory]
    [InlineData("1d10", "3", "3d10")]
    [InlineData("1D12", "2", "2D12")]
    [InlineData("1d8", "20", "20d8")]
    [InlineData("1d8", "1", "1d8")]
    [InlineData("2d6+1d8", "3", "2d6+1d8")]
    [InlineData("3d8", "2", "3d8")]
    [InlineData("11d8", "2", "11d8")]
    [InlineData("1d8 ", "3", "1d8 ")]
    [InlineData("1d", "3", "1d")]
    [InlineData("d8", "3", "d8")]
    [InlineData("", "3", "")]
    [InlineData("1d10", "25", "1d10")]
    [InlineData("1d10", "07", "1d10")]
    public void HitDiceOfOneDiePerLevel_FollowATypedLevel(string hitDice, string level, string after)
    {
        using var app = Sheet();
        app.Gm.Field("generalField22").Text = hitDice;
        app.Type("level", level);
        Assert.Equal(after, app.Gm.Field("generalField22").Text);
    }

    /// <summary>
    /// The count is compared with the level just before each change, so the dice go from 1d8 to
    /// 3d8, 5d8 and back down to 1d8.
    /// </summary>
    [Fact]
    public void HitDice_FollowTheLevelThatExperienceWrites_BothWays()
    {
        using var app = Sheet();
        Assert.Equal("1d8", app.Gm.Field("generalField22").Text);
        app.Type("experiencePoints", "900");
        Assert.Equal(("3", "3d8"), (app.Gm.Field("level").Text, app.Gm.Field("generalField22").Text));
        app.Type("level", "5");
        Assert.Equal("5d8", app.Gm.Field("generalField22").Text);
        app.Type("experiencePoints", "0");
        Assert.Equal(("1", "1d8"), (app.Gm.Field("level").Text, app.Gm.Field("generalField22").Text));

        // Two kinds of dice don't say which one should grow, so the text stays although the level
        // rises to 4.
        app.Gm.Field("generalField22").Text = "1d8+1d6";
        app.Type("experiencePoints", "2700");
        Assert.Equal(("4", "1d8+1d6"), (app.Gm.Field("level").Text, app.Gm.Field("generalField22").Text));
    }
}

public class InitiativeTests
{
    private static TestApp Sheet(string dexterity)
    {
        var app = new TestApp();
        app.Gm.LimpiarPersonaje();
        app.Type("dexterityScore", dexterity);
        return app;
    }

    /// <summary>
    /// Initiative follows while it equals the old modifier, with or without a plus sign, or is
    /// empty. With Dexterity 14 a 5 stays, and so does a 3, even though 3 is what the new score
    /// gives. Going from 14 to 15 keeps the modifier, so +2 isn't even rewritten as 2, and a score
    /// that is no number changes nothing.
    /// </summary>
    [Theory]
    [InlineData("14", "2", "16", "3")]
    [InlineData("14", "+2", "16", "3")]
    [InlineData("14", "2", "8", "-1")]
    [InlineData("8", "-1", "10", "0")]
    [InlineData("14", "2", "31", "10")]
    [InlineData("10", "", "14", "2")]
    [InlineData("10", "0", "14", "2")]
    [InlineData("14", "5", "16", "5")]
    [InlineData("14", "3", "16", "3")]
    [InlineData("14", "+2", "15", "+2")]
    [InlineData("14", "2", "lots", "2")]
    public void Initiative_FollowsDexterity_UnlessThePlayerTypedAnotherValue(string dexterity, string initiative, string newDexterity, string after)
    {
        using var app = Sheet(dexterity);
        app.Gm.Field("initiativeBonus").Text = initiative;
        app.Type("dexterityScore", newDexterity);
        Assert.Equal(after, app.Gm.Field("initiativeBonus").Text);
    }

    [Fact]
    public void AFreshSheet_TakesEachDexterityInTurn_AndOtherScoresLeaveIt()
    {
        using var app = Sheet("10");
        Assert.Equal("0", app.Gm.Field("initiativeBonus").Text);
        app.Type("strengthScore", "18");
        app.Type("dexterityScore", "14");
        Assert.Equal("2", app.Gm.Field("initiativeBonus").Text);
        // The modifier rounds down, not towards zero: 7 is three below 10, which gives -2.
        app.Type("dexterityScore", "7");
        Assert.Equal("-2", app.Gm.Field("initiativeBonus").Text);
        // Running the handler again with the same scores must leave the value as it is.
        app.Gm.InputField2();
        Assert.Equal("-2", app.Gm.Field("initiativeBonus").Text);

        app.Dice.Push(11);
        app.Click("lanzarIniciativa");
        Assert.Equal("Initiative:\n11 + -2 = 9", app.Gm.MessageText);
    }

    /// <summary>
    /// The loaded 0 differs from the +2 of Dexterity 14, so it counts as the player's own. If the
    /// load didn't register 14, the old score would still be 10, the 0 would match its modifier,
    /// and the next change would overwrite it.
    /// </summary>
    [Fact]
    public void ALoad_TakesTheFileAsItIs_AndOnlyALaterChangeFollows()
    {
        using var app = Sheet("10");
        // As a file would: a Dexterity of 14 with an initiative the player set apart from it.
        app.Gm.Field("dexterityScore").Text = "14";
        app.Gm.Field("initiativeBonus").Text = "0";
        app.Gm.RecomputeDerived();
        Assert.Equal("0", app.Gm.Field("initiativeBonus").Text);
        app.Type("dexterityScore", "16");
        Assert.Equal("0", app.Gm.Field("initiativeBonus").Text);

        // 3 is the modifier of the current 16, so the field is in step again and follows to 1 when
        // Dexterity becomes 12.
        app.Gm.Field("initiativeBonus").Text = "3";
        app.Type("dexterityScore", "12");
        Assert.Equal("1", app.Gm.Field("initiativeBonus").Text);
    }
}
