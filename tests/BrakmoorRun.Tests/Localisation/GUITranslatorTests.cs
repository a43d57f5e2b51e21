/*
 * Tests how GUITranslator picks a language, stores it, and writes texts, pictures and clips into
 * the widgets registered with it. A typical test builds a translator and some widgets in a
 * headless world, steps a few frames so that they start and register, changes something, then runs
 * an update pass and compares both the widgets and the exact warnings. The language is chosen
 * while the translator is being added to the world, so stored preferences and the device culture
 * must be set before that when a test depends on them. The log is often cleared just before the
 * pass, which leaves only that pass's warnings to compare.
 */
using System.Globalization;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using LocalisationAndTranslation;
using static BrakmoorRun.Tests.Localisation.LocalisationFixtures;

namespace BrakmoorRun.Tests.Localisation;

public sealed class GUITranslatorTests : IDisposable
{
    /// <summary>
    /// Kept outside the world, so that a test can dispose one world and hand the same stored values
    /// to the next.
    /// </summary>
    private readonly MemoryPreferenceStore m_Preferences = new();
    /// <summary>
    /// The picture tests compare by reference, so these two instances must be the very ones put
    /// into the localisation table.
    /// </summary>
    private readonly Sprite m_English = Sprite("title_en");
    private readonly Sprite m_Spanish = Sprite("title_es");
    /// <summary>
    /// Not readonly: the carry-over test replaces it to imitate a restart, and Dispose then ends
    /// whichever world is held last.
    /// </summary>
    private TestWorld m_T;

    public GUITranslatorTests()
    {
        m_T = new TestWorld(m_Preferences);
    }

    public void Dispose() => m_T.Dispose();

    private IEnumerable<string> Warnings => m_T.Logs.Messages(LogLevel.Warning);

    /// <summary>
    /// The tables are assigned before the object joins the world, because the translator looks for
    /// them during World.Add: callers read its code, or its missing-table warning, with no frame
    /// stepped in between. Passing false leaves that table null.
    /// </summary>
    private GUITranslator AddTranslator(bool languages = true, bool localisations = true, string name = "Translator")
    {
        var obj = new SceneObject(name);
        GUITranslator translator = obj.AddComponent<GUITranslator>();
        translator.languageManager = languages ? Languages() : null;
        translator.localisationManager = localisations ? Pictures(m_English, m_Spanish) : null;
        m_T.World.Add(obj);
        return translator;
    }

    /// <summary>
    /// Without a parent the object stays outside the world until the caller adds it; with one it
    /// joins the parent's tree.
    /// </summary>
    private static SceneObject Widget(string name, SceneNode? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Node.SetParent(parent, false);
        }
        return obj;
    }

    /// <summary>
    /// The key is set before the object goes live, so the first pass to reach the label already
    /// finds it. The "designer text" is a marker: while it is still there, no pass has written to
    /// the label. A label with a parent is not added to the world separately, as it comes in
    /// through that parent.
    /// </summary>
    private (TextLabel Label, LocalisedText Localised) Label(string key, string name = "Label", SceneNode? parent = null, bool live = true)
    {
        SceneObject obj = Widget(name, parent);
        TextLabel label = obj.AddComponent<TextLabel>();
        label.text = "designer text";
        LocalisedText localised = obj.AddComponent<LocalisedText>();
        localised.key = key;
        if (live && parent == null)
        {
            m_T.World.Add(obj);
        }
        return (label, localised);
    }

    /// <summary>Frames enough for the translator to start and for labels to register themselves.</summary>
    private void Settle() => m_T.Step(3);

    [Fact]
    public void First_start_without_a_stored_language_uses_the_main_language_and_stores_nothing()
    {
        // No frame is stepped here, so these values come from adding the translator alone. Falling
        // back to the main language with nothing stored does not count as a choice, hence no
        // "Language" key afterwards.
        GUITranslator translator = AddTranslator();
        Assert.Same(translator, GUITranslator.Instance);
        Assert.Equal("en-US", translator.Code);
        Assert.Equal("English", translator.CurrentLanguage);
        Assert.False(m_Preferences.HasKey("Language"));
    }

    [Fact]
    public void A_chosen_language_carries_over_to_the_next_translator_without_any_call()
    {
        GUITranslator first = AddTranslator();
        first.SetLanguage("es-ES");
        Assert.Equal("Spanish", first.CurrentLanguage);
        Assert.Equal("es-ES", m_Preferences.GetString("Language"));

        // Ending the world stands for quitting the game; only m_Preferences is carried into the
        // next one.
        m_T.Dispose();
        m_T = new TestWorld(m_Preferences);
        GUITranslator next = AddTranslator();
        (TextLabel label, _) = Label("play");
        Settle();

        Assert.Same(next, GUITranslator.Instance);
        Assert.Equal("es-ES", next.Code);
        Assert.Equal("Jugar", label.text);
    }

    [Fact]
    public void Translator_start_task_translates_widgets_that_registered_before_it()
    {
        AddTranslator();
        (TextLabel label, _) = Label("play");
        // One frame is too early for the translation and three are enough. Nobody calls an update
        // here, so the text can only come from the translator's own start task.
        m_T.Step();
        Assert.Equal("designer text", label.text);
        m_T.Step(2);
        Assert.Equal("Play", label.text);
    }

    /// <summary>
    /// In both rows the key exists but has no Spanish text. That costs one warning before English
    /// is used, whereas a key absent from the table costs four.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "only_english", "Only English", "Translation of 'only_english' is empty for language 'es-ES'")]
    [InlineData("es-ES", "empty_spanish", "Hello", "Translation of 'empty_spanish' is empty for language 'es-ES'")]
    public void Main_language_stands_in_with_one_warning_quoting_the_key_and_the_code(string code, string key, string expected, string warning)
    {
        m_Preferences.SetString("Language", code);
        GUITranslator translator = AddTranslator();
        m_T.Logs.Clear();
        Assert.Equal(expected, translator.GetLocalisedText(key));
        Assert.Equal(new[] { warning }, Warnings);
    }

    /// <summary>
    /// The device language is tried before the main one: with es-ES on the device the result is
    /// es-ES, while fr-FR is not in the table and ends at en-US. The match is on the whole code, so
    /// a stored "es" does not select es-ES. An empty string and a number both count as "no code",
    /// which differs from an absent key: here the result is stored and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData("xx-XX", "es-ES", "es-ES", "The stored language \"xx-XX\" is not in the table; using \"es-ES\" and storing it")]
    [InlineData("es", "fr-FR", "en-US", "The stored language \"es\" is not in the table; using \"en-US\" and storing it")]
    [InlineData("", "es-ES", "es-ES", "The stored language with no code is not in the table; using \"es-ES\" and storing it")]
    [InlineData(null, "fr-FR", "en-US", "The stored language with no code is not in the table; using \"en-US\" and storing it")]
    public void A_stored_code_the_table_lacks_gives_way_to_the_device_or_main_language_and_is_corrected(string? stored, string device, string expected, string warning)
    {
        // null: the key holds a number rather than a code.
        if (stored == null)
        {
            m_Preferences.SetInt("Language", 42);
        }
        else
        {
            m_Preferences.SetString("Language", stored);
        }
        // The culture has to be in place before the translator is added, since that is when the
        // stored code is checked. It is restored in the finally block so that later tests do not
        // inherit it.
        CultureInfo before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo(device);
        try
        {
            GUITranslator translator = AddTranslator();
            (TextLabel label, _) = Label("play");
            Settle();
            // An extra pass on top of the start task's own: the single warning expected below
            // shows that the correction is not reported again.
            translator.UpdateLocalisedObjects();
            Assert.Equal(expected, translator.Code);
            Assert.Equal(expected, m_Preferences.GetString("Language"));
            Assert.Equal(expected == "es-ES" ? "Jugar" : "Play", label.text);
            Assert.Equal(new[] { warning }, Warnings);
            // The corrected code must be flushed, not merely set, or the next start would meet the
            // bad one again.
            Assert.True(m_Preferences.FlushCount > 0);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void A_key_missing_everywhere_empties_the_label_with_four_warnings_in_order()
    {
        m_Preferences.SetString("Language", "es-ES");
        GUITranslator translator = AddTranslator();
        (TextLabel label, _) = Label("nowhere");
        Settle();
        m_T.Logs.Clear();
        // Settle has already run a pass over this label, so it is given a text again to show that
        // the pass below clears it.
        label.text = "stale";

        translator.UpdateLocalisedObjects();

        Assert.Equal("", label.text);
        // The current language is tried first and gives two warnings, not found and then empty.
        // The main language adds its own not found, and the last line reports that nothing is left
        // to try.
        Assert.Equal(new[]
        {
            "Translation not found for Key 'nowhere' on 'Spanish'.",
            "Translation of 'nowhere' is empty for language 'es-ES'",
            "Translation not found for Key 'nowhere' on 'English'.",
            "No translations found for nowhere. At least set main language to avoid null.",
        }, Warnings);
    }

    [Fact]
    public void Pictures_follow_the_language_fall_back_to_the_main_one_and_a_missing_key_clears_them()
    {
        GUITranslator translator = AddTranslator();
        // One key for each outcome: "title" has both pictures, "english_only" has to fall back,
        // and "nowhere" is in no table. The designer sprite makes the null expected for the last
        // one a real clearing and not just an initial value.
        UiImage[] images = new[] { "title", "english_only", "nowhere" }.Select(key =>
        {
            SceneObject obj = Widget("Image " + key);
            UiImage image = obj.AddComponent<UiImage>();
            image.sprite = Sprite("designer");
            obj.AddComponent<LocalisedImage>().key = key;
            m_T.World.Add(obj);
            return image;
        }).ToArray();
        Settle();
        translator.SetLanguage("es-ES");
        m_T.Logs.Clear();

        translator.UpdateLocalisedObjects();

        Assert.Same(m_Spanish, images[0].sprite);
        Assert.Same(m_English, images[1].sprite);
        Assert.Null(images[2].sprite);
        // The order follows the registration of the images: "title" is silent, "english_only"
        // gives one warning, "nowhere" gives four.
        Assert.Equal(new[]
        {
            "Localisation of 'english_only' is empty for language 'es-ES'",
            "Localisation not found for Key 'nowhere' on 'Spanish'.",
            "Localisation of 'nowhere' is empty for language 'es-ES'",
            "Localisation not found for Key 'nowhere' on 'English'.",
            "No localisations found for nowhere. At least set main language to avoid null.",
        }, Warnings);
    }

    [Fact]
    public void Clips_are_set_on_the_source_without_starting_playback()
    {
        GUITranslator translator = AddTranslator();
        AudioClip hello = Clip("hello");
        var entry = new EntryAudio("voice");
        entry.Localisations.Add(new LocalisationAudio("English", hello));
        // The entry is added after the translator but before any frame, so the start task's pass
        // already finds it.
        translator.localisationManager!.Add(entry);
        SceneObject obj = Widget("Voice");
        AudioSource source = obj.AddComponent<AudioSource>();
        obj.AddComponent<LocalisedAudio>().key = "voice";
        m_T.World.Add(obj);
        Settle();

        Assert.Same(hello, source.clip);
        Assert.False(source.IsPlaying);
        Assert.Same(hello, translator.GetLocalisedAudio("voice"));
    }

    [Fact]
    public void A_picture_that_starts_before_any_translator_registers_once_one_is_claimed()
    {
        SceneObject obj = Widget("Early");
        UiImage image = obj.AddComponent<UiImage>();
        obj.AddComponent<LocalisedImage>().key = "title";
        m_T.World.Add(obj);
        // The picture runs two frames with no translator to register with. It must keep waiting
        // instead of giving up, and end up in the list once.
        m_T.Step(2);
        GUITranslator translator = AddTranslator();
        Settle();
        Assert.Same(m_English, image.sprite);
        Assert.Single(translator.localisedObjectsInScene);
    }

    [Fact]
    public void A_label_on_a_screen_shown_by_a_switch_is_translated_at_once_only_when_forced()
    {
        GUITranslator translator = AddTranslator();
        SceneObject screen = m_T.World.CreateObject("Screen");
        screen.SetActive(false);
        (TextLabel plain, _) = Label("play", "Plain", screen.Node);
        (TextLabel forcedLabel, LocalisedText forced) = Label("play", "Forced", screen.Node);
        // The screen is inactive during these frames, so neither label starts or registers.
        Settle();
        translator.SetLanguage("es-ES");

        // A state's entry: append the forced labels, show the screen, then the switch's pass.
        translator.localisedObjectsInScene.AddRange(new[] { forced });
        // Activation alone does not register a label; that takes a frame. The pass right after it
        // therefore reaches only the label appended by hand, and the other keeps its designer text
        // until a frame and another pass have gone by.
        screen.SetActive(true);
        translator.UpdateLocalisedObjects();
        Assert.Equal("Jugar", forcedLabel.text);
        Assert.Equal("designer text", plain.text);

        m_T.Step();
        translator.UpdateLocalisedObjects();
        Assert.Equal("Jugar", plain.text);
    }

    [Fact]
    public void Reactivations_and_repeated_state_entries_keep_each_widget_once_in_registration_order()
    {
        // The labels have empty keys, so a pass logs one warning for each widget it serves. The
        // warnings thus count the visits: three reactivations and 3000 appended items, a third of
        // them null, must still give two.
        GUITranslator translator = AddTranslator();
        (TextLabel first, LocalisedText firstLocalised) = Label("", "First");
        (_, LocalisedText second) = Label("", "Second");
        Settle();
        for (int i = 0; i < 3; i++)
        {
            firstLocalised.SceneObject.SetActive(false);
            firstLocalised.SceneObject.SetActive(true);
            m_T.Step();
        }
        for (int i = 0; i < 1000; i++)
        {
            translator.localisedObjectsInScene.AddRange(new LocalisedText?[] { second, firstLocalised, null });
        }
        m_T.Logs.Clear();

        translator.UpdateLocalisedObjects();

        // First stays in front although the appended arrays name Second before it: adding a widget
        // already listed does not move it.
        Assert.Equal(new ILocalisedObject[] { firstLocalised, second }, translator.localisedObjectsInScene);
        Assert.Equal(new[]
        {
            "Localised Object 'First' from 'First' has no key.",
            "Localised Object 'Second' from 'Second' has no key.",
        }, Warnings);
        // An empty key leaves the label as it was, unlike a key that is missing from the table,
        // which empties it.
        Assert.Equal("designer text", first.text);
    }

    [Fact]
    public void A_destroyed_widget_is_skipped_and_dropped_without_stopping_the_others()
    {
        GUITranslator translator = AddTranslator();
        var labels = Enumerable.Range(0, 3).Select(i => Label("play", "Label" + i)).ToArray();
        Settle();
        // Two kinds of removal: label 1 loses its whole object and has a frame to finish, while
        // label 2 loses only its LocalisedText, with the pass coming before the frame ends.
        labels[1].Localised.SceneObject.Destroy();
        m_T.Step();
        labels[2].Label.SceneObject.GetComponent<LocalisedText>()!.DestroyComponent();
        translator.SetLanguage("es-ES");
        translator.UpdateLocalisedObjects();

        // Destruction waits for the end of the frame: until then the widget is still served.
        Assert.Equal("Jugar", labels[2].Label.text);
        // Label 1 is gone from the list; labels 0 and 2 remain until the next frame completes the
        // second removal.
        Assert.Equal(2, translator.localisedObjectsInScene.Count);
        m_T.Step();
        m_T.Logs.Clear();

        translator.UpdateLocalisedObjects();

        Assert.Equal("Jugar", labels[0].Label.text);
        Assert.Equal(new ILocalisedObject[] { labels[0].Localised }, translator.localisedObjectsInScene);
        Assert.Empty(m_T.Logs.Lines);
        // A destroyed widget is refused, so a stale reference held elsewhere cannot bring it back
        // into the list.
        Assert.False(translator.localisedObjectsInScene.Add(labels[1].Localised));
    }

    [Fact]
    public void The_no_key_warning_names_the_nearest_active_node_above_an_inactive_widget()
    {
        GUITranslator translator = AddTranslator();
        SceneObject canvas = m_T.World.CreateObject("Canvas");
        SceneObject panel = Widget("Panel", canvas.Node);
        panel.SetActive(false);
        (_, LocalisedText localised) = Label("", "Caption", panel.Node);
        // Added by hand, because a widget under an inactive panel does not register itself.
        translator.localisedObjectsInScene.Add(localised);
        m_T.Logs.Clear();

        translator.UpdateLocalisedObjects();

        // Panel is inactive and is passed over, so Canvas is named. The search begins at the
        // widget itself: an active root label is reported as coming from its own name.
        Assert.Equal(new[] { "Localised Object 'Caption' from 'Canvas' has no key." }, Warnings);
    }

    [Theory]
    [InlineData("text", "LocalisedObject 'Widget' has no text component associated.")]
    [InlineData("image", "LocalisedObject 'Widget' has no image component associated.")]
    [InlineData("audio", "LocalisedObject 'Widget' has no AudioSource component associated.")]
    public void A_widget_without_its_element_warns_on_every_update(string kind, string warning)
    {
        GUITranslator translator = AddTranslator();
        SceneObject obj = Widget("Widget");
        ILocalisedObject localised = kind switch
        {
            "text" => obj.AddComponent<LocalisedText>(),
            "image" => obj.AddComponent<LocalisedImage>(),
            _ => obj.AddComponent<LocalisedAudio>(),
        };
        // The same key serves all three kinds, whether or not their table holds it. The check
        // below therefore counts only the expected warning and lets others pass.
        localised.Key = "title";
        translator.localisedObjectsInScene.Add(localised);
        m_T.Logs.Clear();

        translator.UpdateLocalisedObjects();
        translator.UpdateLocalisedObjects();

        Assert.Equal(2, Warnings.Count(w => w == warning));
    }

    /// <summary>
    /// The language table is checked first: when both are missing, only its warning appears.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Instance of LanguageManager is not set.")]
    [InlineData(false, false, "Instance of LanguageManager is not set.")]
    [InlineData(true, false, "Instance of LocalisationManager is not set.")]
    public void Missing_tables_leave_the_language_unset_and_updates_do_nothing(bool languages, bool localisations, string warning)
    {
        GUITranslator translator = AddTranslator(languages, localisations);
        Assert.Equal(new[] { warning }, Warnings);
        Assert.Null(translator.Code);
        Assert.Null(translator.CurrentLanguage);

        (TextLabel label, _) = Label("play");
        Settle();
        translator.UpdateLocalisedObjects();
        Assert.Equal("designer text", label.text);
        // Without a language the lookup gives an empty string, not null.
        Assert.Equal("", translator.GetLocalisedText("play"));
    }

    [Fact]
    public void A_second_translator_destroys_itself_and_leaves_the_first_claimed()
    {
        GUITranslator first = AddTranslator();
        GUITranslator second = AddTranslator(name: "Second");
        // The second translator's destruction is complete only once a frame has ended.
        m_T.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GUITranslator.Instance);
        Assert.Equal("en-US", first.Code);
    }

    /// <summary>
    /// The translator starts in English as nothing is stored, so es-ES can only come from the
    /// explicit check. Unlike a first start, this check stores its result, even when de-DE finds no
    /// match and the main language is taken.
    /// </summary>
    [Theory]
    [InlineData("es-ES", "es-ES")]
    [InlineData("de-DE", "en-US")]
    public void Device_language_selects_a_matching_name_or_the_main_language(string deviceCulture, string expectedCode)
    {
        GUITranslator translator = AddTranslator();
        CultureInfo before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(deviceCulture);
            translator.CheckLanguageAndCode();
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
        Assert.Equal(expectedCode, translator.Code);
        Assert.Equal(expectedCode, m_Preferences.GetString("Language"));
    }

    [Fact]
    public void Update_with_a_code_switches_and_reapplies_in_one_call()
    {
        GUITranslator translator = AddTranslator();
        (TextLabel label, _) = Label("play");
        Settle();
        // UpdateGUI with a code does in one call what the lines below do in two: SetLanguage, then
        // UpdadeGUI for the pass.
        translator.UpdateGUI("es-ES");
        Assert.Equal("Jugar", label.text);
        translator.SetLanguage("en-US");
        translator.UpdadeGUI();
        Assert.Equal("Play", label.text);
    }

    /// <summary>
    /// Each row changes one thing a pass depends on. Skipping a label because its key or language
    /// is the same as last time would break several of them: "Score 12", for example, must turn
    /// back into "Play".
    /// </summary>
    [Theory]
    [InlineData("label written elsewhere", "Play")]
    [InlineData("entry replaced", "Play now")]
    [InlineData("entry inserted in front", "Go")]
    [InlineData("translation edited", "Press play")]
    [InlineData("key changed", "Brakmoor")]
    [InlineData("language switched", "Jugar")]
    [InlineData("label replaced", "Play")]
    public void Every_pass_shows_what_the_key_gives_now_whatever_changed_since_the_last(string change, string expected)
    {
        GUITranslator translator = AddTranslator();
        (TextLabel label, LocalisedText localised) = Label("play");
        Settle();
        // A first pass before the change, so that anything remembered from it would show up as a
        // wrong text in the second.
        translator.UpdadeGUI();
        Assert.Equal("Play", label.text);
        LanguageManager table = translator.languageManager!;
        TextLabel shown = label;

        switch (change)
        {
            case "label written elsewhere":
                label.text = "Score 12";
                break;
            case "entry replaced":
                table.Refresh(Text("play", ("English", "Play now"), ("Spanish", "Jugar ya")));
                break;
            case "entry inserted in front":
                // Index 0 puts a second "play" entry ahead of the existing one, and the first
                // match wins: "Go", not "Play".
                table.Add(Text("play", ("English", "Go")), 0);
                break;
            case "translation edited":
                // Relies on the fixture listing "play" first, with English as its first
                // translation.
                table.entries[0].Translations[0].translation = "Press play";
                break;
            case "key changed":
                localised.key = "brand";
                break;
            case "language switched":
                translator.SetLanguage("es-ES");
                break;
            case "label replaced":
                label.DestroyComponent();
                // The old label is really gone only after the frame ends; the new one is added
                // then, so the widget has a single label to find.
                m_T.Step();
                shown = localised.SceneObject.AddComponent<TextLabel>();
                break;
        }
        translator.UpdadeGUI();

        Assert.Equal(expected, shown.text);
    }

    [Fact]
    public void A_text_that_falls_back_warns_on_every_pass_not_only_the_first()
    {
        m_Preferences.SetString("Language", "es-ES");
        GUITranslator translator = AddTranslator();
        (TextLabel label, _) = Label("only_english");
        Settle();
        // Drops the warning from the start task's pass, so the two counted below belong to the two
        // explicit calls.
        m_T.Logs.Clear();

        translator.UpdadeGUI();
        translator.UpdadeGUI();

        Assert.Equal("Only English", label.text);
        Assert.Equal(2, Warnings.Count(w => w == "Translation of 'only_english' is empty for language 'es-ES'"));
    }
}
