using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>Spell slots: each level's total and used count live in that page's Slots and Used fields, so the
/// character file stays the one place that holds them; the slot bar shows them as pips, and casting a spell of
/// level 1 or higher offers to spend one.</summary>
public sealed partial class GameManager
{
    private void BindSlots()
    {
        for (int i = 0; i < PlayUi.Slots.Pips.Count; i++)
        {
            int pip = i;
            PlayUi.Slots.Pips[i].Click += _ => TapPip(pip);
        }
        for (int l = 1; l < SheetCounts.SpellPages; l++)
        {
            int level = l;
            SlotsField(l).EndEdit += _ => ShowSlots();
            UsedField(l).EndEdit += _ => ShowSlots();
            PlayUi.Cast.Levels[l - 1].Click += _ => CastWith(level);
        }
        PlayUi.Cast.Without.Click += _ => CastWith(0);
        PlayUi.Cast.Cancel.Click += _ => PlayUi.Cast.Panel.SetActive(false);
    }

    // Page 0 has three fields; each page after it has Slots then Used.
    private TextField SlotsField(int level) => SheetUi.AllSpellPageFields[SheetCounts.SpellFieldsOnPage(0) + (level - 1) * 2];

    private TextField UsedField(int level) => SheetUi.AllSpellPageFields[SheetCounts.SpellFieldsOnPage(0) + (level - 1) * 2 + 1];

    /// <summary>A level's slots: the total as the page says (0 when it says nothing a number), and how many are used, within it.</summary>
    public (int Total, int Used) SlotsOf(int level)
    {
        int total = Numbers.TryParse(SlotsField(level).Text, out int t) ? Math.Max(0, t) : 0;
        int used = Numbers.TryParse(UsedField(level).Text, out int u) ? Math.Clamp(u, 0, total) : 0;
        return (total, used);
    }

    private void SetUsed(int level, int used) => UsedField(level).Text = Numbers.Plain(used);

    /// <summary>The spell page shown, 0 for the cantrips.</summary>
    private int ShownPage() => Math.Max(0, CanvasLevel.ToList().FindIndex(p => p.ActiveSelf));

    /// <summary>The slot bar for the page shown, with the spells screen only.</summary>
    private void ShowSlots()
    {
        var bar = PlayUi.Slots;
        bar.Panel.SetActive(CanvasCantrips.ActiveSelf);
        int level = ShownPage();
        if (level == 0)
        {
            bar.Text.Text = "Cantrips need no slot.";
            bar.Text.Style = Style.Muted;
            foreach (var p in bar.Pips)
            {
                p.SetActive(false);
            }
            return;
        }
        var (total, used) = SlotsOf(level);
        int left = total - used;
        for (int i = 0; i < bar.Pips.Count; i++)
        {
            var pip = bar.Pips[i];
            pip.SetActive(i < total);
            // A filled pip is a slot left; a tap spends the first one or brings back the one tapped.
            pip.Style = i < left ? Style.Primary : Style.Tab;
        }
        string lvl = Numbers.Plain(level);
        bar.Text.Text = total == 0 ? "No level-" + lvl + " slots: write them in Slots below."
            : left == 0 ? "No level-" + lvl + " slot left."
            : Numbers.Plain(left) + " of " + Numbers.Plain(total) + " slots left";
        bar.Text.Style = total > 0 && left == 0 ? Style.Danger : Style.Body;
    }

    /// <summary>A pip of the page shown: a filled one spends a slot, an empty one brings one back.</summary>
    public void TapPip(int pip)
    {
        int level = ShownPage();
        if (level == 0)
        {
            return;
        }
        var (total, used) = SlotsOf(level);
        if (pip >= total)
        {
            return;
        }
        bool spend = pip < total - used;
        SetUsed(level, spend ? used + 1 : used - 1);
        LogEvent("Level " + Numbers.Plain(level) + " slot", (spend ? "A level-" : "Got back a level-") + Numbers.Plain(level) + " slot"
            + (spend ? " spent." : "."), RollKind.Slot);
        ShowSlots();
        SharedStateChanged();
    }

    private Button? castEntry;
    private int castLevel;

    /// <summary>A spell of level 1 or higher asks which slot it takes before it rolls.</summary>
    private void OfferSlot(Button entry, int level)
    {
        castEntry = entry;
        castLevel = level;
        var dialog = PlayUi.Cast;
        dialog.Title.Text = "Cast " + EntryText.SplitTitle(EntryTexts(entry)[0]).Name;
        bool any = false;
        int shown = 0;
        for (int l = 1; l <= dialog.Levels.Count; l++)
        {
            var (total, used) = SlotsOf(l);
            var b = dialog.Levels[l - 1];
            bool offered = l >= level && total > 0;
            b.SetActive(offered);
            b.Interactable = used < total;
            b.FirstLabel!.Text = "Level " + Numbers.Plain(l) + ": " + Numbers.Plain(total - used) + " left";
            any |= offered && used < total;
            if (offered)
            {
                // The levels offered stand together, three to a row, and the card fits them.
                b.Rect = b.Rect with { X = 60 + shown % 3 * 290, Y = 250 + shown / 3 * 150 };
                shown++;
            }
        }
        float below = 250 + (shown + 2) / 3 * 150 + (shown == 0 ? 0 : 20);
        dialog.Without.Rect = dialog.Without.Rect with { Y = below };
        dialog.Cancel.Rect = dialog.Cancel.Rect with { Y = below + 130 };
        var card = (Panel)dialog.Without.Parent!;
        float h = below + 260;
        card.Rect = card.Rect with { Y = (1920 - h) / 2, H = h };
        dialog.Text.Text = any ? "Spend a slot of level " + Numbers.Plain(level) + " or higher:" : "No slot of level " + Numbers.Plain(level) + " or higher is left.";
        dialog.Panel.SetActive(true);
    }

    /// <summary>Casts with a slot of the level chosen (0: without one), then rolls the spell as any entry rolls.</summary>
    public void CastWith(int level)
    {
        PlayUi.Cast.Panel.SetActive(false);
        if (castEntry is not { } entry)
        {
            return;
        }
        castEntry = null;
        if (level > 0)
        {
            var (total, used) = SlotsOf(level);
            if (used >= total)
            {
                return;
            }
            SetUsed(level, used + 1);
            LogEvent("Level " + Numbers.Plain(level) + " slot", "A level-" + Numbers.Plain(level) + " slot spent on "
                + EntryText.SplitTitle(EntryTexts(entry)[0]).Name + (level > castLevel ? " (cast at a higher level)." : "."), RollKind.Slot);
            ShowSlots();
            SharedStateChanged();
        }
        Lanzar(entry);
    }

    /// <summary>Every level's slots back (a long rest, or a warlock's short rest).</summary>
    private void RegainAllSlots()
    {
        for (int l = 1; l < SheetCounts.SpellPages; l++)
        {
            if (SlotsOf(l).Used > 0)
            {
                SetUsed(l, 0);
            }
        }
        ShowSlots();
    }
}
