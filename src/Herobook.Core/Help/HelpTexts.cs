/*
 * Holds the wording of the help pages as title and body pairs, which the help builders read by
 * index while they create their labels. It is plain data with no link to the rules it describes,
 * so a change to saving, removal, proficiency or armor behaviour needs the matching sentence
 * edited here by hand.
 */
namespace Herobook.Help;

/// <summary>Our own words for the four help pages.</summary>
public static class HelpTexts
{
    /// <summary>
    /// The position of a pair decides its page: index 2, "Skills", lands on canvasInfoSkill, so
    /// reordering here means reordering the page names too. Each body is one string joined from
    /// pieces, which is why a piece that ends mid-paragraph keeps a trailing space; without it two
    /// words would run together. A blank line ("\n\n") parts the paragraphs. Bodies wrap inside a
    /// fixed 920 by 1020 label, so longer text has limited room.
    /// </summary>
    public static readonly (string Title, string Body)[] All =
    [
        ("Making a hero",
            "Tap New character on the main menu and give your hero a name. The name is how Herobook finds the " +
            "file, so it cannot be changed later; the name on the sheet itself can be anything you like.\n\n" +
            "A blank sheet starts with sensible defaults that you overwrite. Every sheet is saved when you go back " +
            "to the menu and once a minute while it is open.\n\n" +
            "Tap a hero on the menu to open, clone or remove it. Removing asks twice, because it cannot be undone."),
        ("Abilities",
            "Six scores describe your hero: Strength, Dexterity, Constitution, Intelligence, Wisdom and Charisma. " +
            "Each score gives a modifier: 10 and 11 give +0, every two points above add one, every two below take " +
            "one away.\n\n" +
            "Tick an ability's saving throw when your class is proficient in it; the sheet then adds your proficiency " +
            "bonus. Proficiency follows your level: +2 at levels 1 to 4, rising by one every four levels to +6.\n\n" +
            "Roll beside an ability throws a d20 for both the check and the saving throw at once."),
        ("Skills",
            "Each skill rests on one ability: Athletics on Strength, Stealth on Dexterity, Arcana on Intelligence, " +
            "Insight on Wisdom, Persuasion on Charisma, and so on. The skills screen shows the ability beside each " +
            "skill.\n\n" +
            "Tick the skills your race, class or background make you proficient in. A ticked skill adds your " +
            "proficiency bonus to the ability modifier.\n\n" +
            "Roll beside a skill shows the plain total first and the total with proficiency second."),
        ("Armor and defence",
            "Armor class is how hard you are to hit. Without armor it is 10 plus your Dexterity modifier; a " +
            "barbarian adds Constitution, a monk without a shield Wisdom, and a draconic sorcerer starts from 13.\n\n" +
            "Light armor adds your full Dexterity modifier, medium armor at most +2, heavy armor none at all, and " +
            "heavy armor may ask for a minimum Strength. A shield adds +2.\n\n" +
            "The guided creator writes your armor class from your class and the armor you start with; after that, " +
            "change it in the Combat card when your armor changes, and list your armor under Gear."),
    ];
}
