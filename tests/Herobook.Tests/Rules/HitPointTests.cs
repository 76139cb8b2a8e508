using Herobook.Ui;

namespace Herobook.Tests.Rules;

public class HitPointTests
{
    private static TestApp Sheet(string max, string current, string amount)
    {
        var app = new TestApp();
        app.Gm.Field("hitPointMaximum").Text = max;
        app.Gm.Field("currentHitPoints").Text = current;
        app.Gm.Field("hitPointChange").Text = amount;
        return app;
    }

    [Theory]
    [InlineData("12", "5", "10", "12")]
    [InlineData("12", "5", "", "5")]
    [InlineData("12", "20", "", "12")]
    [InlineData("12", "5", "-9", "-4")]
    [InlineData("2147483647", "2147483647", "5", "2147483647")]
    public void Heal_RaisesUpToTheMaximum_AndEmptiesTheAmount(string max, string current, string amount, string after)
    {
        using var app = Sheet(max, current, amount);
        app.Click("hpSuma");
        Assert.Equal(after, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal("", app.Gm.Field("hitPointChange").Text);
    }

    [Theory]
    [InlineData("12", "5", "8", "0", false)]
    [InlineData("12", "5", "-4", "9", false)]
    [InlineData("12", "12", "18", "0", true)]
    [InlineData("12", "12", "17", "0", false)]
    [InlineData("10", "40", "15", "25", true)]
    [InlineData("0", "3", "", "3", true)]
    public void Damage_LowersToZero_AndWarnsOfInstantDeath(string max, string current, string amount, string after, bool death)
    {
        using var app = Sheet(max, current, amount);
        app.Click("hpResta");
        Assert.Equal(after, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal("", app.Gm.Field("hitPointChange").Text);
        Assert.Equal(death, app.Gm.CanvasError.ActiveSelf);
        if (death)
        {
            Assert.Equal("Instant Death", app.Gm.MessageText);
        }
    }

    [Theory]
    [InlineData("hpSuma", "10", "-2147483648", "-5")]
    [InlineData("hpResta", "5", "2147483647", "-2147483648")]
    public void AResultPast32Bits_ChangesNothing(string button, string max, string current, string amount)
    {
        using var app = Sheet(max, current, amount);
        app.Click(button);
        Assert.Equal(current, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal(amount, app.Gm.Field("hitPointChange").Text);
    }

    [Theory]
    [InlineData("hpSuma", "12", "5", "   ")]
    [InlineData("hpSuma", "x", "5", "1")]
    [InlineData("hpSuma", "12", "", "1")]
    [InlineData("hpResta", "12", "5", "one")]
    public void BadNumbers_AbandonWithTheAmountKept(string button, string max, string current, string amount)
    {
        using var app = Sheet(max, current, amount);
        app.Click(button);
        Assert.Equal(current, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal(amount, app.Gm.Field("hitPointChange").Text);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }
}

public class DeathSaveTests
{
    [Theory]
    [InlineData(10, "", "deathSaveSuccess1")]
    [InlineData(20, "", "deathSaveSuccess1")]
    [InlineData(9, "", "deathSaveFailure1")]
    [InlineData(1, "", "deathSaveFailure1")]
    [InlineData(15, "deathSaveSuccess1,deathSaveSuccess2", "deathSaveSuccess1,deathSaveSuccess2,deathSaveSuccess3")]
    [InlineData(15, "deathSaveSuccess2", "deathSaveSuccess1,deathSaveSuccess2")]
    [InlineData(3, "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3", "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3")]
    public void Die_TicksTheFirstFreeBoxOfItsKind(int die, string before, string after)
    {
        using var app = new TestApp();
        var boxes = new[] { "deathSaveSuccess1", "deathSaveSuccess2", "deathSaveSuccess3", "deathSaveFailure1", "deathSaveFailure2", "deathSaveFailure3" };
        foreach (var b in before.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            app.Gm.Check(b).IsOn = true;
        }
        app.Dice.Push(die);
        app.Click("lanzamientoMuerte");
        Assert.Equal("Death saving throw: " + die, app.Gm.MessageText);
        Assert.Equal(after.Split(','), boxes.Where(b => app.Gm.Check(b).IsOn));
    }

    [Fact]
    public void Inspiration_TintsGreen_ThenBackToWhite()
    {
        using var app = new TestApp();
        var button = app.Get<Button>("inspirationButton");
        app.Click("inspirationButton");
        Assert.True(app.Gm.Insp);
        Assert.Equal(new Tint(0, 1, 0, 1), button.Tint);
        app.Click("inspirationButton");
        Assert.False(app.Gm.Insp);
        Assert.Equal(Tint.White, button.Tint);
    }
}
