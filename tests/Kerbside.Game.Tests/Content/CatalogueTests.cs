/*
 * Checks the mission and weapon catalogues from two sides: what the shipped data promises the
 * game, and how a faulty file is reported. The shipped-data tests read Catalogues.Default. The
 * fault tests build JSON text from the Groups or WeaponFile template, put one problem into it, and
 * expect Parse to throw a ContentException that describes it. Two of them also parse the same
 * template with a good filler, which proves that the failure came from the injected part. The last
 * tests compare level counts with the number of level sections and load from a folder that does
 * not exist.
 */
using Kerbside.Game.Content;

namespace Kerbside.Game.Tests.Content;

public sealed class CatalogueTests
{
    [Fact]
    public void TheShippedMissionsAreThreeGroupsOfTwentyLevelsWithGrowingRewards()
    {
        var missions = Catalogues.Default.Missions.CreateMissions();

        Assert.Equal(["Story Mission", "Survival Mission", "Bonus Mission"], missions.Select(m => m.MissionName));
        foreach (var m in missions)
        {
            Assert.Equal(20, m.reward.Length);
            Assert.All(m.SceneName, s => Assert.Equal("Gameplay", s));
            // Zip pairs each reward with its successor, so 10, 20, 30 gives (10, 20) and (20, 30).
            // The comparison is strict, so two equal neighbours fail too. The mission name is the
            // failure message.
            Assert.True(m.reward.Zip(m.reward.Skip(1)).All(p => p.First < p.Second), m.MissionName);
        }
    }

    [Fact]
    public void TheShippedWeaponsHaveTheStoreCategoriesAndAnAffordableFirstBuy()
    {
        var weapons = Catalogues.Default.Weapons;

        Assert.True(weapons.NamesOf(WeaponCatalogue.Rifle).Count >= 4);
        Assert.True(weapons.NamesOf(WeaponCatalogue.Pistol).Count >= 3);
        // The sequence is compared in order, and these are the same three names that Parse insists
        // on for melee weapons.
        Assert.Equal(["Pan", "Knife", "Mace"], weapons.NamesOf(WeaponCatalogue.Melee));
        var shop = new Kerbside.Game.Shop.WeaponsStoreController();
        weapons.Fill(shop);
        // A fresh device starts with 100 in cash, so without a weapon at or below that price a new
        // player could buy nothing.
        Assert.Contains(shop.AllWeapons, w => w.Price <= 100);
        Assert.True(shop.GrenadeCount > 0);
        Assert.InRange(shop.GrenadePrice, 1, 100 + 100 + 150);
        // Each manager gets records of its own.
        var other = new Kerbside.Game.Shop.WeaponsStoreController();
        weapons.Fill(other);
        // This compares references, not contents: two equal records pass, but one shared record
        // would let a change made through one controller show up in the other.
        Assert.NotSame(shop.AllWeapons[0], other.AllWeapons[0]);
    }

    /// <summary>
    /// The bare X is a slot for the third group, so the text is not valid JSON until it is
    /// replaced. Replace swaps every capital X, so the rest of the template must stay free of that
    /// letter.
    /// </summary>
    private const string Groups =
        """{ "groups": [ { "MissionName": "A", "SceneName": ["Gameplay"], "reward": [1] }, { "MissionName": "B", "SceneName": ["Gameplay"], "reward": [1] }, X ] }""";

    /// <summary>
    /// The good filler for the slot: with it the template parses to three groups.
    /// </summary>
    private const string C = """{ "MissionName": "C", "SceneName": ["Gameplay"], "reward": [1] }""";

    /// <summary>
    /// A case starting with "X:" supplies only the third group, and any other case is the whole
    /// file. The converter's path counts groups from zero ($[2]), while the catalogue's own message
    /// counts from one ("group 3"). In the "no levels" case both arrays are empty, which pins that
    /// the missing levels are reported rather than the missing scene name.
    /// </summary>
    [Theory]
    [InlineData("broken JSON", "{ \"groups\": [", "missions.json: ")]
    [InlineData("not an object", "[]", "one JSON object")]
    [InlineData("unknown top field", "{ \"group\": [] }", "unknown field \"group\"")]
    [InlineData("no groups", "{ \"groups\": [] }", "0 mission groups")]
    [InlineData("name twice", "X:" + """{ "MissionName": "A", "SceneName": ["Gameplay"], "reward": [1] }""", "\"A\" is used twice")]
    [InlineData("name is a saved key", "X:" + """{ "MissionName": "TotalCash", "SceneName": ["Gameplay"], "reward": [1] }""", "\"TotalCash\" is a saved key")]
    [InlineData("name is a star key", "X:" + """{ "MissionName": "StarsOf3", "SceneName": ["Gameplay"], "reward": [1] }""", "\"StarsOf3\" is a saved key")]
    [InlineData("scenes missing", "X:" + """{ "MissionName": "C", "SceneName": [], "reward": [1] }""", "needs a scene name")]
    [InlineData("no levels", "X:" + """{ "MissionName": "C", "SceneName": [], "reward": [] }""", "has no levels")]
    [InlineData("reward not a number", "X:" + """{ "MissionName": "C", "SceneName": ["Gameplay"], "reward": ["10"] }""", "\"groups\": The JSON value could not be converted to System.Int32. Path: $[2].reward[0]")]
    [InlineData("unknown group field", "X:" + """{ "MissionName": "C", "SceneName": ["Gameplay"], "reward": [1], "rewards": [2] }""", "\"groups\": The JSON property 'rewards' could not be mapped")]
    [InlineData("empty name", "X:" + """{ "MissionName": "", "SceneName": ["Gameplay"], "reward": [1] }""", "group 3 has no MissionName")]
    public void AFaultyMissionFileIsOneLineNamingTheFileAndTheProblem(string what, string json, string problem)
    {
        _ = what; // names the case in the test list
        // For "X:{...}" the two-character prefix is cut off and the rest goes into the slot after
        // groups A and B. That is why a third group named "A" counts as used twice.
        var text = json.StartsWith("X:", StringComparison.Ordinal) ? Groups.Replace("X", json[2..], StringComparison.Ordinal) : json;

        var e = Assert.Throws<ContentException>(() => MissionCatalogue.Parse(text, "missions.json"));

        Assert.StartsWith("missions.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The text of a JSON error is passed on inside the message, so this guards against a line
        // break coming along with it.
        Assert.DoesNotContain('\n', e.Message);
        // The control: the same template with a good third group must parse, otherwise the
        // exception above could come from the template itself.
        Assert.Equal(3, MissionCatalogue.Parse(Groups.Replace("X", C, StringComparison.Ordinal), "ok").Count);
    }

    /// <summary>
    /// Text in extra lands directly behind the Knife entry, so it must bring its own leading comma.
    /// The template holds four weapons and leaves out Mace, which makes it faulty until that entry
    /// is added.
    /// </summary>
    private static string WeaponFile(string extra = "", string grenades = "\"GrenadePrice\": 150, \"GrenadeCount\": 2") =>
        "{ " + grenades + ", \"weapons\": [" +
        "{ \"Kind\": \"rifle\", \"WeaponName\": \"Carbine\", \"Price\": 3000 }," +
        "{ \"Kind\": \"pistol\", \"WeaponName\": \"Pistol\", \"Price\": 500 }," +
        "{ \"Kind\": \"melee\", \"WeaponName\": \"Pan\", \"Price\": 100 }," +
        "{ \"Kind\": \"melee\", \"WeaponName\": \"Knife\", \"Price\": 250 }" + extra + "] }";

    private const string Mace = ",{ \"Kind\": \"melee\", \"WeaponName\": \"Mace\", \"Price\": 700 }";

    /// <summary>
    /// The first case adds nothing, so Mace is missing. The others add Mace as the fifth weapon to
    /// rule that problem out, which makes the faulty entry number 6 in the messages. "Pistol" as a
    /// rifle shows that names must be unique across kinds, not just within one. The misspelt
    /// "Pirce" is the fault under test, so keep it.
    /// </summary>
    [Theory]
    [InlineData("", "\"Mace\" is missing")]
    [InlineData(Mace + ",{ \"Kind\": \"melee\", \"WeaponName\": \"Spoon\", \"Price\": 1 }", "\"Spoon\" must be one of Pan, Knife, Mace")]
    [InlineData(Mace + ",{ \"Kind\": \"rifle\", \"WeaponName\": \"Pistol\", \"Price\": 1 }", "\"Pistol\" is used twice")]
    [InlineData(Mace + ",{ \"Kind\": \"rifle\", \"WeaponName\": \"_Equiped\", \"Price\": 1 }", "\"_Equiped\" is a saved key")]
    [InlineData(Mace + ",{ \"Kind\": \"laser\", \"WeaponName\": \"Ray\", \"Price\": 1 }", "weapon 6 needs a Kind")]
    [InlineData(Mace + ",{ \"Kind\": \"rifle\", \"WeaponName\": \"Ray\", \"Pirce\": 1 }", "weapon 6")]
    [InlineData(Mace + ",{ \"Kind\": \"rifle\", \"WeaponName\": \"Ray\", \"Price\": -1 }", "negative price")]
    public void AFaultyWeaponFileIsOneLineNamingTheFileAndTheProblem(string extra, string problem)
    {
        var e = Assert.Throws<ContentException>(() => WeaponCatalogue.Parse(WeaponFile(extra), "weapons.json"));

        Assert.StartsWith("weapons.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // Four template weapons plus Mace make five, which shows that the template is valid once
        // Mace is there.
        Assert.Equal(5, WeaponCatalogue.Parse(WeaponFile(Mace), "ok").Count);
    }

    /// <summary>
    /// The first case leaves out GrenadeCount and the second adds a field that the file format does
    /// not know. Mace is passed in both, so the weapon list itself is complete.
    /// </summary>
    [Theory]
    [InlineData("\"GrenadePrice\": 150", "GrenadeCount above 0")]
    [InlineData("\"GrenadePrice\": 150, \"GrenadeCount\": 2, \"GrenadeCost\": 1", "the prices")]
    public void TheGrenadeDealMustBeComplete(string grenades, string problem)
    {
        var e = Assert.Throws<ContentException>(() => WeaponCatalogue.Parse(WeaponFile(Mace, grenades), "weapons.json"));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    /// <summary>A mission file of three groups (the last is the endless one) with these level counts.</summary>
    internal static string MissionFile(int story, int survival, int endless)
    {
        // With $$ a single brace is literal JSON and a double brace inserts a value.
        // Group("Story", 2) gives two "Gameplay" scene names and the rewards 1, 2.
        static string Group(string name, int levels) =>
            $$"""{ "MissionName": "{{name}}", "SceneName": [{{string.Join(", ", Enumerable.Repeat("\"Gameplay\"", levels))}}], "reward": [{{string.Join(", ", Enumerable.Range(1, levels))}}] }""";
        return $$"""{ "groups": [ {{Group("Story", story)}}, {{Group("Survival", survival)}}, {{Group("Endless", endless)}} ] }""";
    }

    /// <summary>
    /// Sections are numbered from zero, so 5 sections cover levels 0 to 4 and a sixth level needs
    /// level-05.json. The second case has 40 levels in the third group against 5 sections and still
    /// expects no problem, because that group is exempt.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5, null)]
    [InlineData(3, 5, 40, 5, null)]
    [InlineData(5, 6, 2, 5, "missions.json: \"Survival\" has 6 levels, but only 5 level sections exist (level 0 to 4); add level-05.json or shorten the group")]
    [InlineData(21, 20, 20, 20, "missions.json: \"Story\" has 21 levels, but only 20 level sections exist (level 0 to 19); add level-20.json or shorten the group")]
    public void EveryLevelAGroupCanSelectHasASectionExceptTheGeneratedEndlessOnes(int story, int survival, int endless, int sections, string? problem)
    {
        var missions = MissionCatalogue.Parse(MissionFile(story, survival, endless), MissionCatalogue.FileName);
        // Uncovered returns null when the sections suffice, and otherwise the complete message,
        // compared here word for word.
        Assert.Equal(problem, missions.Uncovered(sections));
        // The exempt group does count here: 3, 5 and 40 levels give 40.
        Assert.Equal(Math.Max(story, Math.Max(survival, endless)), missions.MostLevels);
    }

    [Fact]
    public void AMissingFolderNamesTheFile()
    {
        // The folder must not exist on the machine running the test, so nothing here creates it.
        // The message then carries the full path, unlike the Parse tests, which pass a bare file
        // name.
        var folder = Path.Combine(Path.GetTempPath(), "kerbside-no-such-folder");
        var e = Assert.Throws<ContentException>(() => Catalogues.Load(folder));
        Assert.Equal($"{Path.Combine(folder, "missions.json")}: file not found", e.Message);
    }
}
