/*
 * Checks the localization service from table text to the text on display. The constructor
 * registers four languages and loads one shared CSV table, so each test starts with five terms.
 * Some tests ask the service directly for a translation; others go through LocalizedText, which
 * looks up its term, fills in parameters and writes the result to an ITextDisplay on the same
 * object.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class LocalizationTests : WorldTest
{
    /// <summary>
    /// The leading byte order mark must not become part of the "Key" heading. Empty fields count as
    /// missing translations, which the fallback tests rely on. The TUTORIAL/Move field holds a
    /// comma, a line break and doubled quotes, so its record spans two lines and still counts as
    /// one term.
    /// </summary>
    const string Table =
        "\uFEFFKey,en,fr,ja,zh-TW\n" +
        "MENU/MAIN/NewGame,New Game,Nouvelle partie,ニューゲーム,新遊戲\n" +
        "MENU/STORE/PurchasePopup,\"Buy {[ITEM]} for {[PRICE]}?\",\"Acheter {[ITEM]} pour {[PRICE]} ?\",,\n" +
        "LEVEL/Stage,\"Stage {[COUNT1]}/{[COUNT2]}\",,,\n" +
        "TUTORIAL/Move,\"Move, jump\nand \"\"spin\"\"\",,,\n" +
        "FR/Only,,Seulement,,\n";

    readonly LocalizationService loc;

    public LocalizationTests()
    {
        loc = Localization.Service;
        foreach (var (code, name) in new[] { ("en", "English"), ("fr", "French"), ("ja", "Japanese"), ("zh-TW", "Chinese (Traditional)") })
            loc.AddLanguage(code, name);
        // Five terms: the heading is not counted, and the quoted line break does not start a new
        // one.
        Assert.Equal(5, loc.LoadTableText(Table, "test"));
    }

    [Fact]
    public void QuotedFieldsKeepTheirCommasQuotesAndLineBreaks()
    {
        Assert.Equal("Move, jump\nand \"spin\"", loc.GetTranslation("TUTORIAL/Move"));
    }

    [Theory]
    [InlineData("ja", "MENU/MAIN/NewGame", "ニューゲーム")]
    [InlineData("zh-TW", "MENU/MAIN/NewGame", "新遊戲")]
    [InlineData("ja", "LEVEL/Stage", "Stage {[COUNT1]}/{[COUNT2]}")]   // no Japanese text: English
    [InlineData("en", "FR/Only", "FR/Only")]                             // no English text: the key
    [InlineData("fr", "NOT/A/Term", "NOT/A/Term")]
    public void AMissingTextFallsBackToEnglishThenToTheKey(string language, string term, string shown)
    {
        Assert.True(loc.SetLanguage(language));
        Assert.Equal(shown, loc.GetTranslation(term));
    }

    [Fact]
    public void HasTranslationAsksTheCurrentLanguageOnly()
    {
        loc.SetLanguage("fr");
        // FR/Only has French text, while LEVEL/Stage has only English. GetTranslation would fall
        // back to that English, but HasTranslation does not.
        Assert.True(loc.HasTranslation("FR/Only"));
        Assert.False(loc.HasTranslation("LEVEL/Stage"));
        Assert.False(loc.HasTranslation("NOT/A/Term"));
    }

    /// <summary>
    /// A full name or code matches as it stands. Otherwise the region is dropped: "fr-CA" gives
    /// "fr", and "English (United States)" gives "English". The "(Traditional)" in the Chinese name
    /// belongs to the registered name itself.
    /// </summary>
    [Theory]
    [InlineData("French", "fr")]
    [InlineData("fr-CA", "fr")]
    [InlineData("Chinese (Traditional)", "zh-TW")]
    [InlineData("English (United States)", "en")]
    public void LanguagesAreFoundByNameOrCodeIgnoringTheRegionPart(string asked, string code)
    {
        Assert.True(loc.SetLanguage(asked));
        Assert.Equal(code, loc.CurrentLanguage.Code);
    }

    [Fact]
    public void AnUnknownOrDisabledLanguageIsRefusedAndTheCurrentOneStays()
    {
        loc.SetLanguage("fr");
        loc.Languages.Single(l => l.Code == "ja").Enabled = false;
        Assert.False(loc.SetLanguage("Japanese"));
        Assert.False(loc.SetLanguage("Klingon"));
        Assert.Equal("fr", loc.CurrentLanguage.Code);
    }

    [Fact]
    public void ChangingTheLanguageRelocalizesEveryLiveTextBeforeTheNotice()
    {
        var go = new GameObject("button");
        var display = go.AddComponent<FakeDisplay>();
        var text = go.AddComponent<LocalizedText>();
        text.SetTerm("MENU/MAIN/NewGame");
        Assert.Equal("New Game", display.Text);

        string seenAtNotice = null;
        // The handler copies what is on display at the moment of the notice, so it would catch the
        // old text if the notice came before the refresh.
        Localization.LanguageChanged += () => seenAtNotice = display.Text;
        loc.SetLanguage("French");
        Assert.Equal("Nouvelle partie", display.Text);
        Assert.Equal("Nouvelle partie", seenAtNotice);

        // An inactive text is skipped by the language change and catches up when it is activated
        // again.
        go.SetActive(false);
        loc.SetLanguage("en");
        Assert.Equal("Nouvelle partie", display.Text);
        go.SetActive(true);
        Assert.Equal("New Game", display.Text);
    }

    [Fact]
    public void ParametersOfTheNearestParameterSetFillTheText()
    {
        var popup = new GameObject("popup");
        var parameters = popup.AddComponent<LocalizationParams>();
        var line = new GameObject("line");
        line.Transform.SetParent(popup.Transform, false);
        var text = line.AddComponent<LocalizedText>();
        text.SetTerm("MENU/STORE/PurchasePopup");
        // With no values set, the placeholders stay visible in the text.
        Assert.Equal("Buy {[ITEM]} for {[PRICE]}?", text.CurrentText);

        // The parameters sit on the parent object, and setting one refreshes the child's text with
        // no call to OnLocalize.
        parameters.SetParameterValue("ITEM", "Rocket");
        parameters.SetParameterValue("PRICE", "250");
        Assert.Equal("Buy Rocket for 250?", text.CurrentText);
        loc.SetLanguage("fr");
        Assert.Equal("Acheter Rocket pour 250 ?", text.CurrentText);
    }

    sealed class Provider : ILocalizationParamsProvider
    {
        public readonly Dictionary<string, string> Values = new();
        /// <summary>
        /// Gives null for an unknown name, which lets the search go on to the next provider.
        /// </summary>
        public string GetParameterValue(string name) => Values.GetValueOrDefault(name);
    }

    [Fact]
    public void GlobalProvidersFillWhatTheTextsOwnParametersLackInTheOrderTheyWereAdded()
    {
        var first = new Provider { Values = { ["ITEM"] = "Kite", ["PRICE"] = "5" } };
        var second = new Provider { Values = { ["PRICE"] = "9", ["COUNT2"] = "4" } };
        loc.AddGlobalParameterProvider(first);
        loc.AddGlobalParameterProvider(second);
        // Adding a provider a second time changes nothing, hence the count of 2.
        loc.AddGlobalParameterProvider(first);
        Assert.Equal(2, loc.GlobalParameterProviders.Count);

        var popup = new GameObject("popup");
        var own = popup.AddComponent<LocalizationParams>();
        own.SetParameterValue("ITEM", "Rocket");
        var text = popup.AddComponent<LocalizedText>();
        text.SetTerm("MENU/STORE/PurchasePopup");
        // ITEM comes from the text's own parameters rather than the first provider's "Kite". PRICE
        // is 5 because the first provider is asked before the second, which holds 9.
        Assert.Equal("Buy Rocket for 5?", text.CurrentText);
        // Global providers also serve a direct lookup without a parameter function. COUNT2 comes
        // from the second provider, and COUNT1, which nobody supplies, stays as written.
        Assert.Equal("Stage {[COUNT1]}/4", loc.GetTranslation("LEVEL/Stage", null));

        loc.RemoveGlobalParameterProvider(first);
        // The test refreshes the text itself after removing the provider; PRICE then falls to the
        // second provider's 9.
        text.OnLocalize();
        Assert.Equal("Buy Rocket for 9?", text.CurrentText);
    }

    [Fact]
    public void CountParametersAreReplacedEverywhereTheyAppear()
    {
        var values = new Dictionary<string, string> { ["COUNT1"] = "2", ["COUNT2"] = "3" };
        Assert.Equal("Stage 2/3", loc.GetTranslation("LEVEL/Stage", n => values.GetValueOrDefault(n)));
        // A parameter without a value is left as written, and so is a placeholder that is never
        // closed.
        Assert.Equal("{[NUM]} {[NUM", LocalizationService.ApplyParameters("{[NUM]} {[NUM", n => null));
    }

    [Fact]
    public void ATableWithoutAKeyColumnIsRejectedWithAnError()
    {
        Assert.Equal(0, loc.LoadTableText("Term,en\nA,B\n", "bad.csv"));
        Assert.True(Log.Contains(LogLevel.Error, "bad.csv"));
    }

    [Fact]
    public void TheShippedTablesLoadFromTheTableFolder()
    {
        var folder = Path.Combine(DataFolder, "Localization");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "b.csv"), "Key,en\nA,second\n", new System.Text.UTF8Encoding(true));
        File.WriteAllText(Path.Combine(folder, "a.csv"), "Key,en,fr\nA,first,premier\nB,bee,abeille\n");
        loc.TableFolder = folder;
        // Two terms from a.csv and one from b.csv; the repeated key A counts in both.
        Assert.Equal(3, loc.LoadTables());
        // b.csv overrides a.csv although it was written first. It has no French column, so the
        // French text from a.csv survives.
        Assert.Equal("second", loc.GetTranslation("A"));
        loc.SetLanguage("fr");
        Assert.Equal("premier", loc.GetTranslation("A"));
    }

    sealed class FakeDisplay : Component, ITextDisplay
    {
        public string Text { get; set; }
    }
}
