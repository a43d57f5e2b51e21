/*
 * Checks the shipped text, picture and audio tables against the keys the scenes use, then feeds
 * the table loaders damaged, absent and partial JSON to see what they fall back to. LoadTexts and
 * LoadPictures read the tables from the default folder, while the parser tests pass inline JSON or
 * write a temporary file. Most results are checked twice over: by the value a lookup returns and
 * by the log lines it leaves. xUnit creates one instance per test case, so the constructor opens a
 * log capture for that case and Dispose ends it.
 */
using System.Reflection;
using BrakmoorRun.Content;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Localisation;

/// <summary>The game's own tables: a missing translation fails here, not as a warning in play.</summary>
public sealed class LocalisationContentTests : IDisposable
{
    private readonly LogCapture m_Logs;

    public LocalisationContentTests()
    {
        Log.ConsoleEnabled = false;
        m_Logs = Log.Capture();
    }

    public void Dispose() => m_Logs.Dispose();

    private static LanguageManager LoadTexts() => LocalisationTables.LoadLanguageManager(LocalisationTables.LanguageFile(LocalisationTables.DefaultFolder));

    private static LocalisationManager LoadPictures() => LocalisationTables.LoadLocalisationManager(LocalisationTables.LocalisationFile(LocalisationTables.DefaultFolder));

    [Fact]
    public void Every_key_the_scenes_use_has_a_text_in_every_language()
    {
        LanguageManager table = LoadTexts();
        Assert.Equal(new[] { "en-US", "es-ES", "pt-BR" }, table.languages.Select(l => l.code));
        // Proves that the key list is filled. With an empty list the loops below would find
        // nothing missing and the test would pass without checking anything.
        Assert.Contains(LocalisationKeys.GameOver.YourScoreNameless, LocalisationKeys.All);

        // Gaps are gathered and asserted once, so a failure names them together instead of
        // stopping at the first.
        var missing = new List<string>();
        foreach (Language language in table.languages)
        {
            foreach (string key in LocalisationKeys.All)
            {
                // The lookup takes the language's name, not its code. A key without a value in
                // that language gives an empty string and no warning, so only this blank test
                // reveals it; a key that is absent altogether also logs a warning, which the last
                // assertion catches.
                if (string.IsNullOrWhiteSpace(table.GetTranslation(key, language.name)))
                {
                    missing.Add(key + " in " + language.name);
                }
            }
        }
        Assert.Empty(missing);
        Assert.Empty(m_Logs.Lines);
    }

    [Fact]
    public void Every_picture_the_scenes_use_exists_in_every_language_and_differs_between_them()
    {
        LanguageManager texts = LoadTexts();
        LocalisationManager pictures = LoadPictures();
        foreach (string key in LocalisationKeys.Pictures)
        {
            // Nulls stay in the array, so the next assertion reports a missing picture before its
            // pixels are read.
            Sprite?[] sprites = texts.languages.Select(l => pictures.GetLocalisedSprite(key, l.name)).ToArray();
            Assert.All(sprites, s => Assert.NotNull(s));
            // Distinct compares arrays by reference, so the pixels are turned into strings to
            // compare them by content. With three languages, a picture copied from one to another
            // leaves two distinct strings and fails.
            Assert.Equal(sprites.Length, sprites.Select(s => Convert.ToBase64String(s!.Pixels)).Distinct().Count());
        }
        Assert.Empty(m_Logs.Lines);
    }

    [Fact]
    public void Every_widget_the_built_scenes_mark_has_a_key_with_a_value_in_every_language()
    {
        using var t = new TestWorld();
        LanguageManager texts = LoadTexts();
        LocalisationManager pictures = LoadPictures();
        var widgets = new List<ILocalisedObject>();
        foreach (ISceneSource source in new[] { LoadingScene.Create(), MainScene.Create(t.World, new StartSettings { Headless = true }) })
        {
            foreach (SceneObject root in ((BuiltScene)source).Build())
            {
                // Inactive objects are included, because a widget that starts hidden needs its
                // value too once it is shown.
                root.GetComponentsInChildren(widgets, includeInactive: true);
            }
        }
        m_Logs.Clear();

        var missing = new List<string>();
        foreach (ILocalisedObject widget in widgets)
        {
            foreach (Language language in texts.languages)
            {
                // The widget's type decides which table is asked. Whatever is neither text nor
                // image is looked up as an audio clip.
                bool found = widget.Type switch
                {
                    EntryType.Text => !string.IsNullOrWhiteSpace(texts.GetTranslation(widget.Key, language.name)),
                    EntryType.Image => pictures.GetLocalisedSprite(widget.Key, language.name) != null,
                    _ => pictures.GetLocalisedAudioClip(widget.Key, language.name) != null,
                };
                if (!found)
                {
                    // The object's name is reported along with the key, since an empty or mistyped
                    // key alone would not lead back to the widget.
                    missing.Add(widget.SceneObject.Name + " '" + widget.Key + "' in " + language.name);
                }
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Key_list_holds_every_declared_key_once_and_the_table_holds_nothing_else()
    {
        // Reads the constants of the public nested classes by reflection; IsLiteral drops static
        // fields that are not const. Picture keys are taken out because they belong to the other
        // table. Except is a set operation, so two constants with the same value come out as one,
        // which matches a list that holds each key once.
        string[] declared = typeof(LocalisationKeys).GetNestedTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .Except(LocalisationKeys.Pictures)
            .ToArray();
        Assert.Equal(declared.Order(), LocalisationKeys.All.Order());
        Assert.Equal(LocalisationKeys.All.Count, LocalisationKeys.All.Distinct().Count());
        // Both sides are sorted, so order is free but the contents must match exactly: a key
        // without an entry, an entry without a constant and a repeated entry each fail.
        Assert.Equal(LocalisationKeys.All.Order(), LoadTexts().entries.Select(e => e.key).Order());
    }

    [Theory]
    [InlineData("en-US", "1,234,567")]
    [InlineData("es-ES", "1.234.567")]
    [InlineData("pt-BR", "1.234.567")]
    public void Every_language_code_is_a_culture_the_number_formatting_knows(string code, string formatted)
    {
        // An unknown code converts to an empty name, which ContainsLanguage then rejects, so this
        // fails if the code is not in the table.
        Assert.True(LoadTexts().ContainsLanguage(LoadTexts().GetCurrentLanguage(code), code));
        Assert.Equal(formatted, NumberFormat.Format(1234567, "N0", code));
        Assert.Empty(m_Logs.Lines);
    }

    [Theory]
    [InlineData("{ not json", 0, "is not valid JSON")]
    [InlineData("{ \"languages\": [], \"entries\": [] }", 0, "lists no language")]
    [InlineData("{ \"languages\": [ { \"name\": \"English\", \"code\": \"en-US\" } ], \"entries\": [ { \"Translations\": [] }, { \"key\": \"a\", \"Translations\": [ { \"language\": \"English\", \"translation\": \"First\" } ] }, { \"key\": \"a\", \"Translations\": [] } ] }", 1, "appears more than once")]
    public void Broken_text_tables_still_give_a_main_language_and_say_what_was_wrong(string json, int entries, string complaint)
    {
        // The first two inputs leave no usable language, yet the result must still have an en-US
        // main language. In the third, the entry without a key and the second "a" are dropped, so
        // three entries become one.
        LanguageManager table = LocalisationTables.ParseLanguageManager(json, "test.json");
        Assert.Equal("en-US", table.MainLanguage!.code);
        Assert.Equal(entries, table.entries.Count);
        Assert.Contains(m_Logs.Lines, l => l.Message.Contains(complaint, StringComparison.Ordinal));
        if (entries > 0)
        {
            // The surviving "a" is the earlier one, because the repeated entry carries no
            // translation.
            Assert.Equal("First", table.GetTranslation("a", "English"));
        }
    }

    [Fact]
    public void A_missing_table_file_is_an_error_with_a_safe_fallback()
    {
        // The folder is never created, and the GUID keeps the name from matching one that exists,
        // so both files are absent.
        string folder = Path.Combine(Path.GetTempPath(), "BrakmoorRun-missing-" + Guid.NewGuid().ToString("N"));
        LanguageManager texts = LocalisationTables.LoadLanguageManager(LocalisationTables.LanguageFile(folder));
        LocalisationManager pictures = LocalisationTables.LoadLocalisationManager(LocalisationTables.LocalisationFile(folder));
        Assert.Equal("English", texts.MainLanguage!.name);
        Assert.Empty(pictures.entriesImage);
        // One load of each table gives two errors in all; neither load throws.
        Assert.Equal(2, m_Logs.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_picture_without_colours_is_left_empty_and_clips_resolve_by_name()
    {
        // Picture "p" has a text but no colours, and the Spanish clip has a name the resolver does
        // not know. Each costs one warning, which makes the two counted at the end; looking the
        // values up adds none, because the keys exist.
        const string json = """
            { "entriesImage": [ { "key": "p", "Localisations": [ { "language": "English", "sprite": { "text": "HI" } } ] } ],
              "entriesAudio": [ { "key": "c", "Localisations": [ { "language": "English", "clip": "hello" }, { "language": "Spanish", "clip": "nope" } ] } ] }
            """;
        AudioClip hello = LocalisationFixtures.Clip("hello");
        // The last argument turns a clip name into a clip, and null from it means the name is
        // unknown.
        LocalisationManager table = LocalisationTables.ParseLocalisationManager(json, "test.json", name => name == "hello" ? hello : null);
        Assert.True(table.ContainsKeyImage("p"));
        Assert.Null(table.GetLocalisedSprite("p", "English"));
        Assert.Same(hello, table.GetLocalisedAudioClip("c", "English"));
        Assert.Null(table.GetLocalisedAudioClip("c", "Spanish"));
        Assert.Equal(2, m_Logs.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_clip_in_the_table_file_loads_as_the_game_clip_of_that_name()
    {
        // A real file is needed here, because this test goes through the file loader, which is
        // given no resolver and takes its clips from the shared game library.
        string folder = Path.Combine(Path.GetTempPath(), "BrakmoorRun-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = LocalisationTables.LocalisationFile(folder);
            File.WriteAllText(path, """
                { "entriesImage": [],
                  "entriesAudio": [ { "key": "voice", "Localisations": [ { "language": "English", "clip": "sfx_button_click" }, { "language": "Spanish", "clip": "no_such_clip" } ] } ] }
                """);
            LocalisationManager table = LocalisationTables.LoadLocalisationManager(path);
            Assert.Same(GameAudioLibrary.Shared.Get(ClipNames.ButtonClick), table.GetLocalisedAudioClip("voice", "English"));
            Assert.Null(table.GetLocalisedAudioClip("voice", "Spanish"));
            // The predicate limits the count to warnings that quote the unknown name, so an
            // unrelated warning would not break the test.
            Assert.Single(m_Logs.Messages(LogLevel.Warning), m => m.Contains("\"no_such_clip\"", StringComparison.Ordinal));
        }
        finally
        {
            // Runs when an assertion fails as well, so the folder does not stay behind in the
            // temporary directory.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_scene_built_with_the_setup_shows_the_chosen_language()
    {
        using var t = new TestWorld();
        var canvas = new SceneObject("Canvas");
        GUITranslator translator = LocalisationSetup.CreateTranslator(canvas.Node);
        var button = new SceneObject("PlayLabel");
        button.Node.SetParent(canvas.Node, false);
        // Localise hands back an object from which the chain returns to the scene object, so the
        // label comes from the same object it was added to.
        TextLabel label = button.AddComponent<TextLabel>().Localise(LocalisationKeys.Menu.Play).SceneObject.GetComponent<TextLabel>()!;
        var title = new SceneObject("Title");
        title.Node.SetParent(canvas.Node, false);
        UiImage image = title.AddComponent<UiImage>();
        image.Localise(LocalisationKeys.Menu.TitlePicture);
        t.World.Add(canvas);
        // The widgets are filled in while the world runs, so the texts are read only after some
        // frames.
        t.Step(3);
        Assert.Equal("Play", label.text);
        Assert.NotNull(image.sprite);

        translator.SetLanguage("pt-BR");
        // No frame is stepped after this, so these two calls alone must change both the label and
        // the picture. SetLanguage takes the code, while the sprite's name carries the language's
        // name.
        translator.UpdateLocalisedObjects();
        Assert.Equal("Jogar", label.text);
        Assert.Equal("title_picture_Portuguese", image.sprite!.Name);
        // Reads the world's own log capture, not the one this class holds.
        Assert.Empty(t.Logs.Messages(LogLevel.Warning));
    }
}
