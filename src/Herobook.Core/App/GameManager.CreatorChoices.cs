/*
 * Checks the class panel's choices and then keeps them for the finish. SiguienteSeleccionarClase2
 * calls ClassRefusal first, which gathers problems as text lines and stores nothing. When that
 * gives null, CollectClassExtras reads the same lists again, without checking, into classChoices.
 * SubclassLines then turns that record into feature lines, and the finish writes the kit, spells
 * and expertise from it. Lists are found by their position in the panel: a Value of 0 means
 * nothing is chosen, and Value - 1 is the index into an option table.
 */
using Herobook.Creator;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>The class step's choices beyond the first-level lists: the subclass, the spells, the starting
/// equipment, and the rogue's expertise; each checked where it is made and kept for the finish.</summary>
public sealed partial class GameManager
{
    /// <summary>What the last successful class Next chose, for the finish to write.</summary>
    private sealed record ClassChoices(Subclass? Subclass, string Origin, string[] Cantrips, string[] Spells, KitItem[] Kit, bool[] Expertise);

    /// <summary>
    /// Null from the moment the class panel opens until its choices pass; the finish then falls
    /// back to no kit, no expertise and no class spells.
    /// </summary>
    private ClassChoices? classChoices;

    /// <summary>The caption shown above a list, which names it in a message.</summary>
    private static string CaptionOf(Dropdown list) =>
        list.Parent?.All<Label>().FirstOrDefault()?.Text is { Length: > 0 } caption ? caption : list.Name;

    /// <summary>Why the class panel cannot go on, one line for each thing wrong, or null. "Select different skills"
    /// stands where two skill lists agree; what else is missing is said under it.</summary>
    private string? ClassRefusal(CharacterClass c, List<Dropdown> lists, int[] skillLists)
    {
        var plan = CreatorLayout.Plan(c);
        var lines = new List<string>();
        // Unset lists are dropped first, or two of them would count as the same skill. Values are
        // list positions, so equal numbers mean equal skills only where the skill lists hold the
        // same options in the same order.
        var chosen = skillLists.Where(i => lists[i].Value != 0).Select(i => lists[i].Value).ToList();
        if (chosen.Distinct().Count() != chosen.Count)
        {
            lines.Add(DifferentSkillsMessage);
        }
        if (skillLists.Any(i => lists[i].Value == 0))
        {
            lines.Add("Choose a skill in each of the " + Plain(skillLists.Length) + " skill lists.");
        }
        for (int i = 0; i < plan.FirstLevelLists; i++)
        {
            // Skill lists are skipped because one line above already covers them together.
            if (!skillLists.Contains(i) && lists[i].Value == 0)
            {
                lines.Add("Choose your " + CaptionOf(lists[i]).ToLowerInvariant() + ".");
            }
        }
        Subclass? subclass = null;
        if (plan.Subclass is { } at)
        {
            if (lists[at].Value == 0)
            {
                lines.Add("Choose your " + CaptionOf(lists[at]).ToLowerInvariant() + ".");
            }
            else
            {
                // Value 1 is Options[0]. While no subclass is picked this stays null, and the
                // checks below treat it as granting no proficiencies or extra spells.
                subclass = FirstLevel.Subclasses[c.Key].Options[lists[at].Value - 1];
            }
        }
        if (c.Key == "Rogue")
        {
            ExpertiseProblems(lists, skillLists, lines);
        }
        SpellProblems(c, plan, lists, subclass, lines);
        if (TakesKit(c))
        {
            var kit = StartingKit.For(c.Key);
            var open = plan.Kit.Select(i => lists[i]).Where(l => l.Value == 0).Select(l => CaptionOf(l).ToLowerInvariant()).ToList();
            if (open.Count > 0)
            {
                lines.Add("Choose your starting " + Joined(open) + ", or untick the starting equipment.");
            }
            for (int i = 0; i < plan.Kit.Length; i++)
            {
                // plan.Kit and kit.Choices run in parallel: entry i of the first is the panel
                // position of the list that offers choice i of the second.
                var list = lists[plan.Kit[i]];
                if (list.Value == 0)
                {
                    continue;
                }
                var option = kit.Choices[i].Options[list.Value - 1];
                // An empty Needs asks for nothing; otherwise only the subclass's proficiencies can
                // meet it, so a missing subclass refuses the option.
                if (option.Needs.Length > 0 && !(subclass?.Proficiencies.Contains(option.Needs) ?? false))
                {
                    lines.Add(option.Caption + " needs proficiency with " + option.Needs + ", which your choices do not give: pick another.");
                }
            }
        }
        // Distinct folds repeated lines: one foreign spell picked in two lists is reported twice
        // by the loop in SpellProblems but shown once.
        return lines.Count == 0 ? null : string.Join('\n', lines.Distinct());
    }

    /// <summary>The rogue's two expertise picks: two different ones, each a skill the character is proficient in (or thieves' tools).</summary>
    private void ExpertiseProblems(List<Dropdown> lists, int[] skillLists, List<string> lines)
    {
        // These positions match the rogue's "c4" and "c5" in ClassLines; positions 0 to 3 are its
        // skill lists.
        int[] expertise = [4, 5];
        if (expertise.All(i => lists[i].Value != 0) && lists[4].Value == lists[5].Value)
        {
            lines.Add("Your two expertise picks must differ.");
        }
        var proficient = new HashSet<int>(Enumerable.Range(0, 18).Where(k => raceSkills[k]));
        foreach (int i in skillLists.Where(i => lists[i].Value != 0))
        {
            proficient.Add(SelecionarSkill(lists[i].Caption));
        }
        foreach (int i in expertise.Where(i => lists[i].Value != 0))
        {
            // Thieves' tools give null here and so need no skill proficiency.
            if (ExpertiseSkill(lists[i].Caption) is { } skill && !proficient.Contains(skill))
            {
                lines.Add("Expertise in " + Rules.Skills.All[skill].Name + " needs proficiency in it: pick one of your skills, or thieves' tools.");
            }
        }
    }

    /// <summary>The skill an expertise caption names ("Expertise: Stealth"), or null for thieves' tools.</summary>
    private static int? ExpertiseSkill(string caption)
    {
        const string prefix = "Expertise: ";
        // "Expertise: Stealth" is cut to "Stealth" and looked up; a caption without the prefix, or
        // with an unknown skill, ends as -1 and becomes null.
        int at = caption.StartsWith(prefix, StringComparison.Ordinal) ? CreatorTables.SkillPosition(caption[prefix.Length..]) : -1;
        return at >= 0 ? at : null;
    }

    private void SpellProblems(CharacterClass c, CreatorLayout.PanelPlan plan, List<Dropdown> lists, Subclass? subclass, List<string> lines)
    {
        // A class without a caster entry has no spell lists to check.
        if (FirstLevel.CasterOf(c.Key) is not { } caster)
        {
            return;
        }
        var cantrips = plan.Cantrips.Select(i => lists[i]).ToList();
        if (cantrips.Any(l => l.Value == 0))
        {
            lines.Add("Choose all " + Plain(caster.Cantrips) + " cantrips.");
        }
        Twice(cantrips.Where(l => l.Value != 0).Select(l => l.Caption), "cantrips", lines);
        var spells = plan.Spells.Select(i => lists[i]).ToList();
        // A prepared caster's later lists may stay on "No spell".
        var required = caster.Pick == SpellPick.Prepared ? spells.Take(1) : spells;
        if (required.Any(l => l.Value == 0))
        {
            lines.Add(caster.Pick == SpellPick.Prepared ? "Choose at least one spell to prepare." : "Choose all " + Plain(caster.Spells) + " 1st-level spells.");
        }
        var picked = spells.Where(l => l.Value != 0).Select(l => l.Caption).ToList();
        Twice(picked, "spells", lines);
        foreach (var name in picked)
        {
            // WriteSpells adds these spells itself, so picking one would use up a choice and list
            // it twice.
            if (subclass?.AlwaysPrepared.Contains(name) == true)
            {
                lines.Add(name + " is always prepared for you by your " + subclass.Name + ": pick another spell.");
            }
            bool own = ClassSpells.FirstLevel(c.Key).Any(sp => sp.Name == name);
            // Comparing with true also refuses the spell when there is no subclass, since null is
            // not true.
            if (!own && subclass?.ExtraSpells.Contains(name) != true)
            {
                lines.Add(name + " comes with another patron: pick another spell.");
            }
        }
    }

    /// <summary>"a", "a and b", "a, b and c".</summary>
    private static string Joined(IReadOnlyList<string> items) =>
        items.Count == 1 ? items[0] : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];

    private static void Twice(IEnumerable<string> names, string what, List<string> lines)
    {
        foreach (var name in names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key))
        {
            lines.Add("Pick different " + what + ": " + name + " is there twice.");
        }
    }

    /// <summary>
    /// The length test comes first, so the tick box is looked up only for a class that has kit
    /// choices.
    /// </summary>
    private bool TakesKit(CharacterClass c) =>
        StartingKit.For(c.Key).Choices.Length > 0 && CreatorUi.Named<CheckBox>(CreatorLayout.KitCheckName(c)).IsOn;

    /// <summary>Keeps the class panel's extra choices for the finish and adds the subclass to the features.</summary>
    private void CollectClassExtras(CharacterClass c, List<Dropdown> lists)
    {
        var plan = CreatorLayout.Plan(c);
        // Relies on ClassRefusal having passed: an unset list would give index -1 here.
        Subclass? subclass = plan.Subclass is { } at ? FirstLevel.Subclasses[c.Key].Options[lists[at].Value - 1] : null;
        // The sorcerer's ClassLines leave out list 2, so its caption reaches the features through
        // SubclassLines; the finish also compares it to pick the armor class rule.
        string origin = c.Key == "Sorcerer" ? lists[2].Caption : "";
        var kit = new List<KitItem>();
        if (TakesKit(c))
        {
            var table = StartingKit.For(c.Key);
            for (int i = 0; i < plan.Kit.Length; i++)
            {
                kit.AddRange(table.Choices[i].Options[lists[plan.Kit[i]].Value - 1].Items);
            }
            // Fixed items go last, and the finish wears the first armor that is not a shield, so a
            // chosen armor wins over a fixed one.
            kit.AddRange(table.Fixed);
        }
        // One flag per skill position; a thieves' tools pick sets none.
        var expertise = new bool[18];
        if (c.Key == "Rogue")
        {
            foreach (int i in new[] { 4, 5 })
            {
                if (ExpertiseSkill(lists[i].Caption) is { } skill)
                {
                    expertise[skill] = true;
                }
            }
        }
        // Cantrips need no filter, as ClassRefusal demands all of them, but a prepared caster may
        // leave spell lists unset.
        classChoices = new ClassChoices(subclass, origin,
            [.. plan.Cantrips.Select(i => lists[i].Caption)],
            [.. plan.Spells.Where(i => lists[i].Value != 0).Select(i => lists[i].Caption)],
            [.. kit], expertise);
    }

    /// <summary>The features lines the subclass adds after the class's own.</summary>
    private IEnumerable<string> SubclassLines()
    {
        // Runs only as the result is enumerated, so classChoices must be filled before the caller
        // adds these lines.
        if (classChoices?.Subclass is { } sub)
        {
            yield return sub.Line;
        }
        if (classChoices?.Origin is { Length: > 0 } origin)
        {
            yield return FirstLevel.OriginLine(origin);
        }
    }
}
