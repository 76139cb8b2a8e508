using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    partial void BindAttacks()
    {
        // Positions are taken while every entry is listed: attacks count from 0, spells from after the ten tabs.
        var attacks = AttackEntries;
        for (int i = 0; i < attacks.Count; i++)
        {
            int x = i;
            attacks[i].Click += _ => Ataques(x);
        }
        foreach (var page in CanvasLevel)
        {
            var entries = page.All<Button>();
            for (int i = 0; i < entries.Count; i++)
            {
                int x = SheetCounts.SpellPages + i;
                entries[i].Click += _ => Ataques(x);
            }
        }
        ButEngranaje.Click += _ => ModificarAtaque();
        ButEngHech.Click += _ => ModificarHechizo();
        SheetUi.Dialogs.Attack.Save.Click += _ => CrearAtaque();
        SheetUi.Dialogs.Attack.Cancel.Click += _ => CancelarNuevoAtaque();
        SheetUi.Dialogs.Spell.Save.Click += _ => CrearSpell();
        SheetUi.Dialogs.Spell.Cancel.Click += _ => CancelarNuevoSpell();
        for (int p = 0; p < SheetCounts.SpellPages; p++)
        {
            int page = p;
            SheetUi.PageSelectors[p].Click += _ => CambioLvel(page);
        }
    }

    /// <summary>Entry x of the current screen was pressed: in edit mode its dialog opens, otherwise it rolls.</summary>
    public void Ataques(int x)
    {
        var entry = Ata ? AttackAt(x) : SpellAt(x);
        if (entry is null)
        {
            return;
        }
        // An empty slot has nothing to roll: a tap fills it, in either mode.
        bool empty = EntryTexts(entry)[0] is AttackResetTitle or SpellResetTitle;
        if ((Mod || empty) && Ata)
        {
            AbrirDialogo(SheetUi.Dialogs.Attack, entry, x);
        }
        else if ((Mod || empty) && Hech)
        {
            AbrirDialogo(SheetUi.Dialogs.Spell, entry, x);
        }
        else if (Hech && ShownPage() > 0 && EntryRoll.TryRead(EntryLabels.From(EntryTexts(entry)), out _))
        {
            // A spell of level 1 or higher takes a slot: asked before it rolls.
            OfferSlot(entry, ShownPage());
        }
        else
        {
            Lanzar(entry);
        }
    }

    private Button? AttackAt(int x) => EntryAt(CanvasAtaques, 0, x);

    private Button? SpellAt(int x) => EntryAt(CanvasCantrips, SheetCounts.SpellPages, x);

    /// <summary>Button x of the screen if it is an entry (past the first buttons, before the gear), else null.</summary>
    private static Button? EntryAt(Panel screen, int first, int x)
    {
        var buttons = screen.All<Button>();
        return x >= first && x < buttons.Count - 1 ? buttons[x] : null;
    }

    private void AbrirDialogo(Sheet.EntryDialog dialog, Button entry, int x)
    {
        dialog.Panel.SetActive(true);
        var fields = dialog.Fields;
        var texts = EntryText.ToDialog(EntryLabels.From(EntryTexts(entry))).InFieldOrder();
        if (texts[0] is AttackResetTitle or SpellResetTitle)
        {
            // An empty slot's dialog starts empty, so the name typed is the whole name.
            texts[0] = "";
        }
        for (int i = 0; i < texts.Length; i++)
        {
            fields[i].Text = texts[i];
        }
        BotAt = x;
    }

    private void Lanzar(Button entry)
    {
        if (!EntryRoll.TryRead(EntryLabels.From(EntryTexts(entry)), out var roll))
        {
            return;
        }
        // A save rolls no d20, so it takes no advantage and leaves the switch for the next d20 roll.
        BeginRoll(d20: roll.Save is null);
        var made = roll.Roll(random);
        string text = made.ToHit is { } toHit
            ? FinishRoll(roll.Entry.Title, made.Text, RollKind.Attack, [toHit, made.Damage])
            : FinishRoll(roll.Entry.Title, made.Text, RollKind.SaveDamage, [made.Damage], d20: false);
        ShowRoll(text);
        EnviarMensaje(text);
    }

    public void ModificarAtaque() => CambiarModo(ButEngranaje);

    public void ModificarHechizo() => CambiarModo(ButEngHech);

    // One flag serves both screens; only the pressed gear changes its picture.
    private void CambiarModo(Button gear)
    {
        Mod = !Mod;
        gear.ImageName = Mod ? Salvar : Engranaje;
        // Edit mode shows: the hints say what a tap does now, and every entry looks editable.
        SheetUi.AttacksHint.Text = Mod ? Sheet.AttacksScreenLayout.EditHint : Sheet.AttacksScreenLayout.RollHint;
        SheetUi.SpellsHint.Text = Mod ? Sheet.AttacksScreenLayout.EditHint : Sheet.AttacksScreenLayout.RollHint;
        foreach (var e in AttackEntries)
        {
            e.Editing = Mod;
        }
        SheetUi.AllSpellEntries.ForEach(e => e.Editing = Mod);
    }

    public void CrearAtaque() => Escribir(SheetUi.Dialogs.Attack, AttackAt(BotAt));

    public void CrearSpell() => Escribir(SheetUi.Dialogs.Spell, SpellAt(BotAt));

    public const string AttackBonusRefused = "The attack bonus is a number, such as 5, or a saving throw, such as DC 13 DEX.";

    /// <summary>Writes the dialog into entry botAt and closes it; edit mode stays on. A to-hit text that is neither
    /// a number nor a save would leave an entry that cannot roll, so the dialog stays open and says why.</summary>
    private void Escribir(Sheet.EntryDialog dialog, Button? entry)
    {
        var fields = EntryDialogFields.FromFieldOrder([.. dialog.Fields.Select(f => f.Text)]);
        if (!EntryText.AttackBonusReads(fields.AttackBonus))
        {
            MostrarMensaje(AttackBonusRefused);
            return;
        }
        if (entry is not null)
        {
            var e = EntryText.FromDialog(fields);
            SetEntry(entry, e.Title, e.AttackBonus, e.Dice, e.DamageBonus);
        }
        dialog.Panel.SetActive(false);
    }

    public void CancelarNuevoAtaque() => CanvasCrearAtaque.SetActive(false);

    public void CancelarNuevoSpell() => CanvasCrearSpell.SetActive(false);

    public void CambioLvel0() => CambioLvel(0);
    public void CambioLvel1() => CambioLvel(1);
    public void CambioLvel2() => CambioLvel(2);
    public void CambioLvel3() => CambioLvel(3);
    public void CambioLvel4() => CambioLvel(4);
    public void CambioLvel5() => CambioLvel(5);
    public void CambioLvel6() => CambioLvel(6);
    public void CambioLvel7() => CambioLvel(7);
    public void CambioLvel8() => CambioLvel(8);
    public void CambioLvel9() => CambioLvel(9);

    /// <summary>Shows spell page n and hides the nine others.</summary>
    public void CambioLvel(int n)
    {
        for (int i = 0; i < CanvasLevel.Count; i++)
        {
            CanvasLevel[i].SetActive(i == n);
        }
        ShowSlots();
    }
}
