/*
 * Checks the balance tables from three sides: lookups by key, validation when documents are
 * registered, and the choice between the built-in balance and a copy kept in the preferences. A
 * test first prepares its documents with UseShippedContent or UseDocuments and then calls Start,
 * after which the tables in ConfigsSystem can be read. Broken documents are expected to fail in
 * the first of these steps, so those tests never reach Start. Logged messages are compared through
 * Errors.
 */
using Content.Progression;
using Engine;

namespace Game.Tests.Progression;

public sealed class BalanceTests : ProgressionFixture
{
    /// <summary>
    /// The lookups are delegates because the rows are built before the test body has loaded any
    /// table; they run only after Start. Level 31 is one past the 30 levels of the shipped
    /// document. The double space in the messages matters, since the texts are compared exactly.
    /// </summary>
    public static TheoryData<string, Func<float>, float, string> AbsentKeys => new()
    {
        { "dps", () => ConfigsSystem.weaponsBalance.GetDPS("laser"), 45f, "Empty WeaponBalanceParams  for \"laser\"" },
        { "fire rate", () => ConfigsSystem.weaponsBalance.GetFireRate("laser"), 1.72f, "Empty WeaponBalanceParams  for \"laser\"" },
        { "unlock level", () => ConfigsSystem.weaponsBalance.GetUnlockLevel("laser"), 1f, "Empty WeaponBalanceParams  for \"laser\"" },
        { "hp", () => ConfigsSystem.playerLevelingBalance.GetHP(31), 100f, "Empty PlayerLevelingBalanceParams  for \"31\"" },
        { "cost", () => ConfigsSystem.playerLevelingBalance.GetCost(31), 10f, "Empty PlayerLevelingBalanceParams  for \"31\"" },
        { "reward", () => ConfigsSystem.rewardsBalance.GetReward(99), 100f, "Empty RewardsBalanceParams  for \"99\"" },
        { "hp multiplier", () => ConfigsSystem.mobsBalance.GetHpMultiplierFromBase("Dragon"), 1f, "Empty MobBalanceParams  for \"Dragon\"" },
        { "damage multiplier", () => ConfigsSystem.mobsBalance.GetDamageMultiplierFromBase("Dragon"), 1f, "Empty MobBalanceParams  for \"Dragon\"" },
    };

    [Theory]
    [MemberData(nameof(AbsentKeys))]
    public void Lookup_GivesTheDefaultAndLogsEveryTime_ForAnAbsentKey(string what, Func<float> lookup, float expected, string error)
    {
        TestLog.Expect("BalanceParams  for");
        UseShippedContent();
        Start();

        Assert.Equal(expected, lookup(), 5);
        // The second call shows that a miss is logged again and not remembered. The sequence check
        // then demands exactly two messages, so any other error fails the row too.
        Assert.Equal(expected, lookup(), 5);
        Assert.True(new[] { error, error }.SequenceEqual(Errors), what);
    }

    [Fact]
    public void Lookup_GivesTheDocumentsRow_ForAPresentKey()
    {
        UseDocuments(weapons: SmallCatalogue, balance: SmallBalance);
        Start();

        Assert.Equal(60f, ConfigsSystem.weaponsBalance.GetDPS("a"));
        Assert.Equal(2f, ConfigsSystem.weaponsBalance.GetFireRate("a"));
        Assert.Equal(2f, Items.allWeapons.Single(w => w.ID == "a").Info!.UnlockLevel);
        Assert.Equal(120, ConfigsSystem.playerLevelingBalance.GetHP(2));
        Assert.Equal(80, ConfigsSystem.playerLevelingBalance.GetCost(3));
        Assert.Equal(3, ConfigsSystem.playerLevelingBalance.MaxLevel);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The second row lists the levels as 1, 40, 2 and expects 2: the last key written wins, not
    /// the highest one and not the number of rows.
    /// </summary>
    [Theory]
    [InlineData("\"1\":{\"cost\":0,\"hp\":100},\"2\":{\"cost\":5,\"hp\":110},\"3\":{\"cost\":9,\"hp\":120}", 3)]
    [InlineData("\"1\":{\"cost\":0,\"hp\":100},\"40\":{\"cost\":5,\"hp\":110},\"2\":{\"cost\":9,\"hp\":120}", 2)]
    public void MaxLevel_IsTheLastLevelInDocumentOrder(string levels, int expected)
    {
        TestLog.Expect("Empty WeaponBalanceParams");
        // The search text must match SmallBalance character for character, spaces included,
        // because Replace returns the text unchanged when it finds nothing.
        UseDocuments(balance: SmallBalance.Replace(
            "\"1\": {\"cost\": 0, \"hp\": 100}, \"2\": {\"cost\": 50, \"hp\": 120}, \"3\": {\"cost\": 80, \"hp\": 140}", levels));
        Start();

        Assert.Equal(expected, ConfigsSystem.playerLevelingBalance.MaxLevel);
    }

    [Fact]
    public void PlayerStats_StartsAtLevelOne_AndWritesOnlyOnLevelUp()
    {
        UseShippedContent();
        Start();
        Assert.Equal(1, PlayerStats.CurrentLevel);
        Assert.Equal(2, PlayerStats.NextLevel);
        // Reading the level gives 1 without creating the key; only the assignment below stores it.
        Assert.False(Storage.ContainsInt32(PlayerStats.PlayerLevelKey));

        PlayerStats.CurrentLevel = PlayerStats.NextLevel;
        // The fallback is 1, so reading 2 can only come from a stored value.
        Assert.Equal(2, Storage.GetInt32OrDefault(PlayerStats.PlayerLevelKey, 1));
    }

    public static TheoryData<string, string?, string?, string?, string[]> BrokenDocuments => new()
    {
        { "syntax", null, "{\n  \"weapons\": {\"parameters\": {\n    \"pistol\": {\"unlockLevel\": 1,, \"dps\": 45}}}}", null, ["'balance.json'", "malformed at line 3"] },
        { "wrong type", null, "{\"weapons\": {\"parameters\": {\"pistol\": {\"unlockLevel\": \"one\"}}}}", null, ["'balance.json'", "line 1", "$.weapons.parameters.pistol.unlockLevel"] },
        { "level twice", null, SmallBalance.Replace("\"3\": {\"cost\": 80", "\"2\": {\"cost\": 80"), null, ["'balance.json'", "malformed at line"] },
        { "missing table", null, SmallBalance.Replace("\"mobs\":", "\"mobz\":"), null, ["'balance.json' is invalid", "\"mobs\""] },
        { "no levels", null, "{\"weapons\":{\"parameters\":{}},\"playerLeveling\":{\"parameters\":{}},\"rewards\":{\"parameters\":{}},\"mobsBase\":{},\"mobs\":{\"parameters\":{}}}", null, ["'balance.json' is invalid", "no level"] },
        { "zero fire rate", null, SmallBalance.Replace("\"fireRate\": 2}", "\"fireRate\": 0}"), null, ["'balance.json' is invalid", "fire rate"] },
        { "negative fire rate", null, SmallBalance.Replace("\"fireRate\": 2}", "\"fireRate\": -2}"), null, ["'balance.json' is invalid", "fire rate of -2"] },
        { "zero dps", null, SmallBalance.Replace("\"dps\": 40", "\"dps\": 0"), null, ["'balance.json' is invalid", "dps of 0"] },
        { "negative dps", null, SmallBalance.Replace("\"dps\": 40", "\"dps\": -40"), null, ["'balance.json' is invalid", "dps of -40"] },
        { "weapon twice", "{\"list\":[{\"ID\":\"pistol\"},{\"ID\":\"pistol\"}]}", null, null, ["'weapons.json' is invalid", "\"pistol\" is listed twice"] },
        { "no weapon", "{\"list\":[]}", null, null, ["'weapons.json' is invalid"] },
        { "truncated catalogue", "{\"list\":[{\"ID\":\"pistol\"", null, null, ["'weapons.json' is malformed at line 1"] },
        { "no location", null, null, "{\"worlds\":[{\"ID\":\"W\",\"chunks\":[{\"locations\":[]}]}]}", ["'worldmap.json' is invalid", "no location"] },
        { "location twice", null, null, "{\"worlds\":[{\"ID\":\"W\",\"chunks\":[{\"locations\":[{\"ID\":\"x\",\"levelNames\":[\"City1.0\"]}]},{\"locations\":[{\"ID\":\"x\",\"levelNames\":[\"City1.1\"]}]}]}]}", ["'worldmap.json' is invalid", "\"x\""] },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void Register_FailsNamingTheDocumentAndTheFault_ForABrokenShippedDocument(string what, string? weapons, string? balance, string? worldMap, string[] expected)
    {
        // The exception must come out of registration itself, so a broken document stops the game
        // before anything is started from it.
        var error = Assert.Throws<DataDocumentException>(() => UseDocuments(weapons, balance, worldMap));

        foreach (var part in expected) Assert.True(error.Message.Contains(part, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void Register_FailsNamingTheDocument_WhenItIsMissing()
    {
        // The folder holds none of the documents, and the message names weapons.json, so that is
        // the one whose absence is reported.
        var error = Assert.Throws<DataDocumentException>(() => ProgressionContent.Register(Host.World, Path.Combine(Folder, "nowhere")));

        Assert.Contains("'weapons.json' cannot be read", error.Message);
    }

    /// <summary>
    /// The kept copy gives the pistol a dps of 999, a value the built-in document does not have.
    /// Reading 999 proves that the copy was applied, and 45 that it was ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 999f)]
    [InlineData(false, 45f)]
    public void Initialize_AppliesTheKeptCopyOnlyInADevelopmentBuild(bool developmentBuild, float expectedPistolDps)
    {
        TestLog.Expect("Empty WeaponBalanceParams");
        // SmallBalance has no pistol, so its weapon "b" is renamed to give the shipped catalogue's
        // pistol a row. The copy has to be in the preferences before Start, which is when it is
        // applied.
        Prefs.SetString(DevConfigSettings.BalancePrefsKey, SmallBalance.Replace("\"b\"", "\"pistol\"").Replace("\"dps\": 40", "\"dps\": 999"));
        UseShippedContent();
        Start(developmentBuild);

        Assert.Equal(expectedPistolDps, ConfigsSystem.weaponsBalance.GetDPS("pistol"));
    }

    [Fact]
    public void Initialize_FallsBackToTheBuiltInDocumentAndLogs_WhenTheKeptCopyIsDamaged()
    {
        TestLog.Expect("'balance.json' cannot be applied");
        TestLog.Expect("The kept development copy");
        Prefs.SetString(DevConfigSettings.BalancePrefsKey, "{\"weapons\":");
        UseShippedContent();
        Start(developmentBuild: true);

        // 30 levels identify the built-in document; SmallBalance would give 3. The message must
        // also name the preferences key, so a developer can find the damaged entry.
        Assert.Equal(30, ConfigsSystem.playerLevelingBalance.MaxLevel);
        Assert.Contains(Errors, e => e.Contains("kept development copy") && e.Contains(DevConfigSettings.BalancePrefsKey));
    }
}
