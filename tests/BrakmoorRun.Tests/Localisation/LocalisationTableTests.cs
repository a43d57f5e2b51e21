/*
 * Pins down how the text, picture and audio tables look up and edit their entries, using the small
 * tables from LocalisationFixtures. Lookups match keys and language names exactly, and warn only
 * when the key itself is absent. Edits act on the first match, and each index rule is tested at
 * its edges. The constructor starts a log capture and Dispose ends it, so the warnings a test
 * compares are those of its own case.
 */
using BrakmoorRun.Platform;
using LocalisationAndTranslation;
using static BrakmoorRun.Tests.Localisation.LocalisationFixtures;

namespace BrakmoorRun.Tests.Localisation;

public sealed class LocalisationTableTests : IDisposable
{
    private readonly LogCapture m_Logs;

    public LocalisationTableTests()
    {
        Log.ConsoleEnabled = false;
        m_Logs = Log.Capture();
    }

    public void Dispose() => m_Logs.Dispose();

    /// <summary>
    /// Rows two to five have a known key but no usable value: the translation is absent or empty,
    /// or the language name is unknown, as "spanish" is because case counts. They give an empty
    /// string in silence. Only the last two rows, whose key is absent, warn; "Play" does not match
    /// "play".
    /// </summary>
    [Theory]
    [InlineData("play", "Spanish", "Jugar", null)]
    [InlineData("only_english", "Spanish", "", null)]
    [InlineData("empty_spanish", "Spanish", "", null)]
    [InlineData("play", "spanish", "", null)]
    [InlineData("play", "", "", null)]
    [InlineData("Play", "English", "", "Translation not found for Key 'Play' on 'English'.")]
    [InlineData("missing", "Spanish", "", "Translation not found for Key 'missing' on 'Spanish'.")]
    public void Text_lookup_warns_only_for_a_missing_key(string key, string language, string expected, string? warning)
    {
        Assert.Equal(expected, Languages().GetTranslation(key, language));
        // The whole list of warnings is compared, so a null expectation means none at all and a
        // text means exactly that one.
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, m_Logs.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Spanish")]
    [InlineData("Klingon")]
    [InlineData("")]
    public void Untranslatable_entry_gives_its_first_translation_for_every_language(string language)
    {
        Assert.Equal("Brakmoor", Languages().GetTranslation("brand", language));
        // With no translation to take, an untranslatable entry gives an empty string instead of
        // failing.
        Assert.Equal("", new EntryText("blank") { untranslatable = true }.GetTranslation(language));
    }

    [Fact]
    public void Duplicate_keys_added_at_an_index_act_on_the_front_most()
    {
        LanguageManager table = Languages();
        EntryText front = Text("play", ("English", "Front"));
        // Adding at an index accepts a key that exists, unlike the plain Add. The old "play" moves
        // to index 1 and is hidden behind the new one.
        table.Add(front, 0);
        Assert.Equal("Front", table.GetTranslation("play", "English"));

        EntryText replacement = Text("play", ("English", "Replaced"));
        // Refresh swaps the first entry with the same key and leaves the later duplicate as it
        // was.
        table.Refresh(replacement);
        Assert.Same(replacement, table.entries[0]);
        Assert.Equal("Play", table.entries.Last(e => e.key == "play").GetTranslation("English"));

        table.Remove("play");
        // With the front entry gone, the duplicate behind it answers again.
        Assert.Equal("Play", table.GetTranslation("play", "English"));
        Assert.Single(table.entries, e => e.key == "play");
    }

    [Fact]
    public void Add_refuses_an_existing_key_and_refresh_ignores_an_absent_one()
    {
        LanguageManager table = Languages();
        string[] before = Keys(table);
        table.Add(Text("play", ("English", "Other")));
        table.Refresh(Text("absent", ("English", "Nothing")));
        // Equal key lists show that neither call added an entry, and the text below shows that the
        // refused Add did not overwrite the old one.
        Assert.Equal(before, Keys(table));
        Assert.Equal("Play", table.GetTranslation("play", "English"));
    }

    /// <summary>
    /// The table holds four entries, so 4 appends and is the highest index allowed. 5 and -1 leave
    /// the table as it was.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "new", "play", "only_english", "empty_spanish", "brand" })]
    [InlineData(4, new[] { "play", "only_english", "empty_spanish", "brand", "new" })]
    [InlineData(5, new[] { "play", "only_english", "empty_spanish", "brand" })]
    [InlineData(-1, new[] { "play", "only_english", "empty_spanish", "brand" })]
    public void Add_at_an_index_inserts_only_within_zero_to_count(int index, string[] expected)
    {
        LanguageManager table = Languages();
        table.Add(Text("new"), index);
        Assert.Equal(expected, Keys(table));
    }

    /// <summary>
    /// The new index refers to the list without the moved entry. Moving 0 to 2 first leaves
    /// only_english, empty_spanish, brand, then puts play at 2, in front of brand. A target outside
    /// the list is pulled to the nearest end: 4 and 99 become 3, and -5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { "only_english", "empty_spanish", "play", "brand" })]
    [InlineData(3, 0, new[] { "brand", "play", "only_english", "empty_spanish" })]
    [InlineData(1, 3, new[] { "play", "empty_spanish", "brand", "only_english" })]
    [InlineData(0, 4, new[] { "only_english", "empty_spanish", "brand", "play" })]
    [InlineData(0, 99, new[] { "only_english", "empty_spanish", "brand", "play" })]
    [InlineData(2, -5, new[] { "empty_spanish", "play", "only_english", "brand" })]
    public void Move_counts_the_new_index_after_removal_and_never_loses_the_entry(int oldIndex, int newIndex, string[] expected)
    {
        LanguageManager table = Languages();
        table.Move(oldIndex, newIndex);
        Assert.Equal(expected, Keys(table));
    }

    /// <summary>
    /// Index 4 equals the count: it is a valid place to insert, but there is no entry there to move
    /// or remove.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Edits_at_an_index_outside_the_table_warn_and_change_nothing(int index)
    {
        LanguageManager table = Languages();
        string[] before = Keys(table);
        table.Move(index, 0);
        table.Remove(index);
        Assert.Equal(before, Keys(table));
        // One warning from Move and one from Remove.
        Assert.Equal(2, m_Logs.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Remove_by_entry_goes_by_identity_not_by_key()
    {
        LanguageManager table = Languages();
        // This entry has the key "play" but is a new object that the table does not hold, so
        // nothing is removed.
        table.Remove(Text("play"));
        Assert.Contains("play", Keys(table));
        table.Remove(table.entries[0]);
        Assert.DoesNotContain("play", Keys(table));
    }

    /// <summary>
    /// Name and code are looked up separately, so "English" with "es-ES" is true although they
    /// belong to two languages. Both must exist, and both are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("English", "es-ES", true)]
    [InlineData("Spanish", "es-ES", true)]
    [InlineData("English", "pt-BR", false)]
    [InlineData("Klingon", "en-US", false)]
    [InlineData("english", "en-US", false)]
    [InlineData("English", "EN-US", false)]
    public void Contains_language_by_name_and_code_need_not_be_the_same_language(string name, string code, bool expected)
    {
        Assert.Equal(expected, Languages().ContainsLanguage(name, code));
    }

    [Theory]
    [InlineData("es-ES", "Spanish")]
    [InlineData("en-US", "English")]
    [InlineData("xx-XX", "")]
    [InlineData("es-es", "")]
    public void A_code_converts_to_its_name_or_silently_to_the_empty_string(string code, string name)
    {
        LanguageManager table = Languages();
        // An unknown code is no error here. Callers can tell it only by the empty name, since
        // nothing is logged.
        Assert.Equal(name, table.GetCurrentLanguage(code));
        Assert.Empty(m_Logs.Lines);
    }

    [Fact]
    public void Values_stored_under_an_empty_language_name_answer_an_unknown_code()
    {
        LanguageManager table = Languages();
        // The unknown code below converts to an empty name, and that name is then matched like any
        // other, so it finds this value. An entry without such a value still gives an empty
        // string.
        table.entries[0].Translations.Add(new Translation("", "Unnamed"));
        string name = table.GetCurrentLanguage("xx-XX");
        Assert.Equal("Unnamed", table.GetTranslation("play", name));
        Assert.Equal("", table.GetTranslation("only_english", name));
    }

    [Fact]
    public void Entry_values_allow_duplicates_and_act_on_the_first()
    {
        EntryText entry = Text("k", ("English", "One"));
        // Adds a second English value without a text, behind "One".
        entry.Add("English");
        Assert.Equal(2, entry.Translations.Count);
        Assert.Equal(0, entry.GetIndex("English"));
        Assert.Equal(-1, entry.GetIndex("Spanish"));
        entry.Remove("English");
        Assert.Equal("", entry.GetTranslation("English"));
        // An empty string would also come back if no English value were left, so this shows that
        // only the first of the two was removed.
        Assert.True(entry.ContainsKey("English"));

        var image = new EntryImage("i");
        image.Add("English");
        image.Add("English");
        image.Localisations[1].sprite = Sprite("second");
        // The first English value has no sprite, and the lookup stops there instead of going on to
        // the second.
        Assert.Null(image.GetLocalisation("English"));
        image.Remove(0);
        Assert.Equal("second", image.GetLocalisation("English")!.Name);
    }

    [Fact]
    public void Picture_and_clip_lookups_warn_only_for_a_missing_key()
    {
        Sprite english = Sprite("en");
        LocalisationManager table = Pictures(english, Sprite("es"));
        var clip = new EntryAudio("voice");
        clip.Localisations.Add(new LocalisationAudio("English", Clip("hello")));
        // A value that exists but holds no clip behaves like an absent one: the lookup gives null
        // and stays silent.
        clip.Localisations.Add(new LocalisationAudio("Spanish", null));
        table.Add(clip);

        Assert.Same(english, table.GetLocalisedSprite("title", "English"));
        Assert.Null(table.GetLocalisedSprite("english_only", "Spanish"));
        Assert.Equal("hello", table.GetLocalisedAudioClip("voice", "English")!.Name);
        Assert.Null(table.GetLocalisedAudioClip("voice", "Spanish"));
        Assert.Empty(m_Logs.Lines);

        Assert.Null(table.GetLocalisedSprite("Title", "English"));
        // "title" exists as a picture only. Pictures and clips have separate keys, so asking for
        // it as a clip warns.
        Assert.Null(table.GetLocalisedAudioClip("title", "Spanish"));
        Assert.Equal(new[]
        {
            "Localisation not found for Key 'Title' on 'English'.",
            "Localisation not found for Key 'title' on 'Spanish'.",
        }, m_Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Picture_and_clip_tables_edit_like_the_text_table()
    {
        var table = new LocalisationManager();
        foreach (string key in new[] { "a", "b", "c" })
        {
            table.Add(new EntryImage(key));
            table.Add(new EntryAudio(key));
        }
        // Refused, because the picture key "a" exists.
        table.Add(new EntryImage("a"));
        // Index 3 equals the count, so the duplicate is appended, giving a, b, c, a. That makes
        // four clips, so index 5 on the next line lies outside and is ignored.
        table.Add(new EntryAudio("a"), 3);
        table.Add(new EntryAudio("z"), 5);
        table.Add(new EntryImage("front"), 0);
        // The target is pulled to the end, which takes "front" from first to last. The next call
        // pulls -1 to 0 and brings the second "a" to the front.
        table.MoveImage(0, 10);
        table.MoveAudio(3, -1);
        Assert.Equal(new[] { "a", "b", "c", "front" }, table.entriesImage.Select(e => e.key));
        Assert.Equal(new[] { "a", "a", "b", "c" }, table.entriesAudio.Select(e => e.key));

        // This is the "a" that was added second. Removal by key takes the front-most, so this one
        // goes and the first "a" stays.
        EntryAudio moved = table.entriesAudio[0];
        table.RemoveAudioWithKey("a");
        Assert.DoesNotContain(moved, table.entriesAudio);
        table.RemoveImageWithKey("front");
        table.RemoveImageAt(0);
        // Only three clips are left, so index 7 removes nothing.
        table.RemoveAudioAt(7);
        Assert.Equal(new[] { "b", "c" }, table.entriesImage.Select(e => e.key));
        Assert.Equal(new[] { "a", "b", "c" }, table.entriesAudio.Select(e => e.key));
        Assert.True(table.ContainsKeyAudio("a"));
        Assert.False(table.ContainsKeyImage("a"));
    }
}
