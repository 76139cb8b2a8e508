/*
 * Keeps the condition state in `play` and the widgets that show it in step. Clicks and ticks go
 * through the Set methods, which act only on a real change: they store it, redraw through
 * ShowConditions and then call SharedStateChanged. OpenConditions goes the other way, loading the
 * stored state into the dialog before it is shown.
 */
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>Conditions, exhaustion and concentration: kept in the side file, shown on the top bar while any is on.</summary>
public sealed partial class GameManager
{
    private void BindConditions()
    {
        var dialog = PlayUi.Conditions;
        PlayUi.Card.Conditions.Click += _ => OpenConditions();
        dialog.Done.Click += _ => dialog.Panel.SetActive(false);
        for (int i = 0; i < dialog.Boxes.Count; i++)
        {
            // Box i stands for entry i of Conditions.All, here and in OpenConditions, so both must
            // keep the same order.
            var key = Sheet.Conditions.All[i].Key;
            dialog.Boxes[i].ValueChanged += box => SetCondition(key, box.IsOn);
        }
        dialog.Concentration.ValueChanged += box => SetConcentration(box.IsOn);
        dialog.Less.Click += _ => SetExhaustion(play.Exhaustion - 1);
        dialog.More.Click += _ => SetExhaustion(play.Exhaustion + 1);
    }

    public void OpenConditions()
    {
        var dialog = PlayUi.Conditions;
        for (int i = 0; i < dialog.Boxes.Count; i++)
        {
            // Set without notifying: filling in the dialog is no user change and must not run
            // SetCondition.
            dialog.Boxes[i].SetIsOnWithoutNotify(play.Conditions.Contains(Sheet.Conditions.All[i].Key));
        }
        dialog.Concentration.SetIsOnWithoutNotify(play.Concentrating);
        ShowConditions();
        dialog.Panel.SetActive(true);
    }

    public void SetCondition(string key, bool on)
    {
        // Add and Remove report whether the set changed, so setting a condition that is already on
        // redraws and shares nothing.
        if (on ? play.Conditions.Add(key) : play.Conditions.Remove(key))
        {
            ShowConditions();
            SharedStateChanged();
        }
    }

    public void SetConcentration(bool on)
    {
        if (play.Concentrating != on)
        {
            play.Concentrating = on;
            // Keeps the box right when the call did not come from it, without raising ValueChanged
            // again.
            PlayUi.Conditions.Concentration.SetIsOnWithoutNotify(on);
            ShowConditions();
            SharedStateChanged();
        }
    }

    public void SetExhaustion(int level)
    {
        // Clamped before the comparison, so one step below 0 becomes 0 again and counts as no
        // change.
        level = Math.Clamp(level, 0, Sheet.Conditions.MaxExhaustion);
        if (level != play.Exhaustion)
        {
            play.Exhaustion = level;
            ShowConditions();
            SharedStateChanged();
        }
    }

    /// <summary>The conditions on, wherever they show: the top bar, the rest card and the dialog's exhaustion row.</summary>
    private void ShowConditions()
    {
        // An empty summary means nothing is on; the card then shows its muted sentence instead of
        // the danger style.
        var summary = Sheet.Conditions.Summary(play.Conditions, play.Exhaustion, play.Concentrating);
        ui.TopBar.ShowConditions(summary);
        PlayUi.Card.Summary.Text = summary.Length > 0 ? summary : "No conditions.";
        PlayUi.Card.Summary.Style = summary.Length > 0 ? Style.Danger : Style.Muted;
        var dialog = PlayUi.Conditions;
        dialog.Level.Text = Numbers.Plain(play.Exhaustion);
        dialog.Exhaustion.Text = Sheet.Conditions.ExhaustionReminder(play.Exhaustion);
        dialog.Less.Interactable = play.Exhaustion > 0;
        dialog.More.Interactable = play.Exhaustion < Sheet.Conditions.MaxExhaustion;
    }

    /// <summary>After damage: a concentrating caster is reminded of the save, DC 10 or half the damage.</summary>
    private void RemindConcentration(int damage)
    {
        // Only a message: concentration stays on until SetConcentration turns it off.
        if (play.Concentrating && damage > 0)
        {
            MostrarMensaje("Concentration: make a Constitution saving throw, DC " + Numbers.Plain(Sheet.Conditions.ConcentrationDc(damage))
                + ". If it fails, untick Concentrating under Conditions.");
        }
    }
}
