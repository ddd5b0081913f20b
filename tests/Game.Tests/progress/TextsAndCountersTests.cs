/*
 * Tests the small text and counter components by putting them on scene objects, running frames by
 * hand and reading back the label, slider, image or transform they write to. PlayWith places
 * ready-made objects in a scene and plays it, and Labelled makes an object with a label to hand to
 * it. Bar only boots and loads its scene, leaving the frames to each test, because the expected
 * slider values depend on frame length. These helpers work through the Runtime shared with the
 * base class, while the tutorial tests each build and dispose a runtime of their own.
 */
using System.Globalization;
using System.Numerics;
using Kiln;

namespace Tavrin.Tests.Progress;

/// <summary>The small text and counter pieces: ordinals, vector texts, labels, the health bar, the progress marker, the tutorial source.</summary>
public sealed class TextsAndCountersTests : GameTest
{
    /// <summary>
    /// The suffix follows the last digit except when the last two digits are 11 to 13: 111 gives
    /// "111th" but 101 gives "101st". Zero and negative numbers come back as plain digits, and
    /// int.MinValue is included because it has no positive counterpart to negate into.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(113, "113th")]
    [InlineData(1000, "1000th")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    [InlineData(int.MinValue, "-2147483648")]
    public void AddOrdinalGivesEnglishSuffixes(int num, string text) => Assert.Equal(text, StringX.AddOrdinal(num));

    [Theory]
    [InlineData("(1.5, 0, -2)", 1.5f, 0f, -2f)]
    [InlineData("1.5,0,-2", 1.5f, 0f, -2f)]
    [InlineData("( 3 , 4 , 5 )", 3f, 4f, 5f)]
    [InlineData("1e2, -0.25, .5", 100f, -0.25f, 0.5f)]
    // A decimal comma is a separator like any other: four parts, of which the first three count.
    [InlineData("1,5, 0, 2", 1f, 5f, 0f)]
    public void StringToVector3ReadsTheVectorTextInTheInvariantFormWhateverTheCulture(string text, float x, float y, float z)
    {
        // The finally block puts this culture back even when the assertion throws, so later code
        // on the thread does not inherit the comma culture.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // A machine that writes 1,5 for one and a half must still read the game's texts the same way.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // InvariantCulture itself is read-only, so only its clone can be changed. With the
            // point also made the group separator, a default parse under this culture would read
            // "1.5" as 15 instead of failing, which the expected 1.5 rules out.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(new Vector3(x, y, z), StringX.StringToVector3(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Each case expects the message to quote the offending part or to say that three are needed.
    /// An opening bracket without its closing one stays in the first part, "(1.5", and an empty
    /// part between two commas is refused as '' rather than skipped.
    /// </summary>
    [Theory]
    [InlineData("(1.5, 0, -2", "'(1.5'")]
    [InlineData("(1, 2)", "three are needed")]
    [InlineData("", "three are needed")]
    [InlineData("1, two, 3", "'two'")]
    [InlineData("1,,3", "''")]
    public void StringToVector3RefusesATextThatIsNotThreeNumbersNamingWhatIsWrong(string text, string named)
    {
        FormatException e = Assert.Throws<FormatException>(() => StringX.StringToVector3(text));
        Assert.Contains(named, e.Message);
    }

    // ---- Labels ----

    private Runtime PlayWith(params SceneObject[] objects) =>
        Play(scenes: ("Texts", FlowScene.Builder(then: scene =>
        {
            // The objects exist before the scene is built, so a test can keep references to them
            // and to their components and read those after play has begun.
            foreach (SceneObject o in objects)
            {
                scene.Runtime.Place(o);
            }
        })));

    /// <summary>
    /// The label starts as "authored", so a component that never writes to it cannot pass for one
    /// that wrote an empty text.
    /// </summary>
    private static (SceneObject Object, WorldTextLabel Label) Labelled(string name)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        return (o, o.Add<WorldTextLabel>(t => t.text = "authored"));
    }

    [Fact]
    public void AScoreLabelShowsItsSignAndNumberOnceAtTheStart()
    {
        (SceneObject o, WorldTextLabel label) = Labelled("Score");
        o.Add<Score>(s => (s.scored, s.text) = (5, label));
        PlayWith(o);
        Assert.Equal("+5", label.text);
        Score score = o.Get<Score>()!;
        // Number and sign are changed after the label was written and must leave it at "+5"; the
        // colour is the one change that still reaches it.
        score.Scored = 9;
        score.Sign = "-";
        score.TextColor = Rgba.Red;
        Frames();
        Assert.Equal(("+5", Rgba.Red), (label.text, label.colour));
    }

    [Theory]
    [InlineData(false, 0, "#3.")]
    [InlineData(true, 0, "#5.")]
    [InlineData(true, 4, "#1.")]
    public void IndexOfTextCountsThePlaceOfItsParentOrItsOwnPlaceFromTheEnd(bool inverse, int labelPlace, string shown)
    {
        // The parent is the third child of its own parent; it holds five children, one of them the label.
        SceneObject root = SceneObject.CreateTemplate("Root");
        SceneObject parent = null!;
        // The loop leaves parent at the last row, which has index 2, so the case that is not
        // inverse shows 2 + 1 = 3. The inverse cases count the label among its five siblings from
        // the end: place 0 gives 5 - 0 = 5 and place 4 gives 5 - 4 = 1.
        for (int i = 0; i < 3; i++)
        {
            parent = SceneObject.CreateTemplate($"Row {i}");
            parent.Transform.SetParent(root.Transform, false);
        }
        (SceneObject o, WorldTextLabel label) = Labelled("Label");
        for (int i = 0; i < 5; i++)
        {
            SceneObject child = i == labelPlace ? o : SceneObject.CreateTemplate($"Child {i}");
            child.Transform.SetParent(parent.Transform, false);
        }
        o.Add<IndexOfText>(t =>
        {
            t.text = label;
            t.parent = parent.Transform;
            t.startWith = "#";
            t.endWith = ".";
            t.inverse = inverse;
        });
        // Placing the root is enough, since the rows, the children and the label hang below it.
        PlayWith(root);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void RandomTextsCanPickEveryTextAndShowsNothingWithoutAny()
    {
        var seen = new HashSet<string>();
        // Stops as soon as all three texts have turned up. If 40 seeds miss one, the comparison
        // after the loop fails.
        for (int seed = 0; seed < 40 && seen.Count < 3; seed++)
        {
            (SceneObject o, WorldTextLabel label) = Labelled("Random");
            o.Add<RandomTexts>(r => (r.texts, r.text) = (["one", "two", "three"], label));
            Boot(scenes: ("Texts", FlowScene.Builder(then: scene => scene.Runtime.Place(o))));
            // The seed has to be set between Boot and LoadScene: the runtime must exist, and the
            // pick must not have been made yet.
            Runtime.Random.Reseed(seed);
            Runtime.LoadScene(0);
            Frames();
            seen.Add(label.text);
            Assert.Empty(Log.Errors);
        }
        Assert.Equal(["one", "three", "two"], seen.Order());

        (SceneObject empty, WorldTextLabel blank) = Labelled("Empty");
        empty.Add<RandomTexts>(r => r.text = blank);
        PlayWith(empty);
        Frames(3);
        Assert.Equal("", blank.text);
        // Three frames have run by now, so Assert.Single also shows that the empty list is
        // reported once and not on each frame.
        Assert.Contains("no texts", Assert.Single(Log.Errors));
    }

    // ---- The health bar ----

    private (HealthBar Bar, Slider Slider, UiImage Fill) Bar(float maxHealth, float health, float sliderMax = 100f, float shown = 100f, bool reset = false)
    {
        SceneObject o = SceneObject.CreateTemplate("Health");
        Slider slider = o.Add<Slider>(s =>
        {
            s.maxValue = sliderMax;
            s.SetQuietly(shown);
        });
        UiImage fill = o.Add<UiImage>();
        HealthBar bar = o.Add<HealthBar>(b =>
        {
            b.maxHealth = maxHealth;
            b.health = health;
            b.resetHealth = reset;
            b.slider = slider;
            b.fillImage = fill;
        });
        Boot(scenes: ("Bar", FlowScene.Builder(then: scene => scene.Runtime.Place(o))));
        // No frame is run after loading, so a test's first RunFrame makes the first easing step
        // from the shown value.
        Runtime.LoadScene(0);
        return (bar, slider, fill);
    }

    private static void Near(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void TheBarEasesTowardTheHealthAndTintsHalfwayAtFifty()
    {
        (HealthBar _, Slider slider, UiImage fill) = Bar(100f, 50f);
        // A frame of a thirtieth of a second closes a tenth of the gap: 100 + (50 - 100) * 0.1 =
        // 95, and the next one gives 95 - 4.5 = 90.5.
        Runtime.RunFrame(1f / 30f);
        Assert.Equal(95f, slider.Value, 3);
        float before = slider.Value;
        Runtime.RunFrame(1f / 30f);
        Assert.Equal(before + (50f - before) * 0.1f, slider.Value, 3);
        for (int i = 0; i < 300; i++)
        {
            Runtime.RunFrame(1f / 30f);
        }
        Assert.Equal(50f, slider.Value, 2);
        // Green is the value over 100 and red is what remains, so 50 gives half of each.
        Near(new Rgba(0.5f, 0.5f, 0f, 1f), fill.colour);
    }

    [Fact]
    public void ALongFrameLandsOnTheHealthWithoutOvershooting()
    {
        (HealthBar _, Slider slider, UiImage fill) = Bar(100f, 20f);
        // At a tenth of the gap per thirtieth of a second, half a second would cover 1.5 times the
        // gap and carry the slider from 100 to -20. The step has to stop at the whole gap, on 20.
        Runtime.RunFrame(0.5f);
        Assert.Equal(20f, slider.Value, 3);
        Near(new Rgba(0.8f, 0.2f, 0f, 1f), fill.colour);
    }

    [Fact]
    public void ABarOfTwoHundredStaysFullyGreenFromAHundredUp()
    {
        (HealthBar _, Slider slider, UiImage fill) = Bar(200f, 200f, sliderMax: 200f, shown: 120f);
        Runtime.RunFrame(1f / 30f);
        Assert.True(slider.Value > 120f);
        // The slider has moved from 120 to 128. Measured against its maximum of 200 that would be
        // a green of only 0.64, so full green shows that the tint scale ends at 100 whatever the
        // maximum is.
        Near(new Rgba(0f, 1f, 0f, 1f), fill.colour);
    }

    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(40f, 40f)]
    [InlineData(250f, 100f)]
    public void HealthIsKeptWithinZeroAndTheMaximum(float written, float kept)
    {
        (HealthBar bar, Slider _, UiImage _) = Bar(100f, 50f);
        bar.Health = written;
        Assert.Equal(kept, bar.Health);
    }

    /// <summary>
    /// The authored health of 10 is replaced by the maximum. With a maximum of -5 the lower bound
    /// wins and the health is 0.
    /// </summary>
    [Theory]
    [InlineData(80f, 80f)]
    [InlineData(-5f, 0f)]
    public void AResetBarStartsAtItsMaximum(float maxHealth, float health)
    {
        (HealthBar bar, Slider _, UiImage _) = Bar(maxHealth, 10f, reset: true);
        Frames();
        Assert.Equal(health, bar.Health);
    }

    // ---- The progress marker ----

    [Fact]
    public void TheProgressMarkerMovesOnlyWhileTheRunIsOn()
    {
        SceneObject o = SceneObject.CreateTemplate("Progress");
        o.Add<GameProgress>();
        PlayWith(o);
        // Reads the variable o, not the object it held at first, so after o is reassigned below it
        // follows the new marker.
        float X() => o.Transform.Position.X;
        Frames(10);
        Assert.Equal(0f, X());

        GameManager.Instance!.GameStartBtn();
        Tenths(5);
        // Five frames of 0.1 s at 3 units a second make 1.5; the ten frames before the start must
        // have added nothing.
        Assert.Equal(1.5f, X(), 4);

        GameManager.Instance.onLvlCompleted?.Invoke();
        Tenths(5);
        Assert.Equal(1.5f, X(), 4);

        PlayWith(o = SceneObject.CreateTemplate("Progress"));
        // Here the component is added to an object already in play, and the game ends before any
        // timed frame, so the marker must stay at 0.
        o.Add<GameProgress>();
        GameManager.Instance.GameStartBtn();
        GameManager.Instance.onGameOver?.Invoke();
        Tenths(5);
        Assert.Equal(0f, X());
    }

    private void Tenths(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(0.1f);
        }
    }

    // ---- The tutorial source ----

    private Runtime BootOnGameAssets()
    {
        // The runtime held by the base class is disposed first. The new one is not stored there,
        // so the caller owns it and must dispose it.
        Runtime?.Dispose();
        var runtime = new Runtime(new RuntimeOptions { AssetsFolder = Levels.LevelMaker.SourceAssets });
        Stonepath.App.GameScenes.Register(runtime);
        return runtime;
    }

    [Theory]
    [InlineData(Tutorial.Controls.Tap, "Tap")]
    [InlineData(Tutorial.Controls.Swerve, "Swerve")]
    public void TheTutorialGivesTheHintTemplateOfItsControlsAndItsOwnTransform(Tutorial.Controls controls, string name)
    {
        using Runtime runtime = BootOnGameAssets();
        SceneObject o = SceneObject.CreateTemplate("Tutorial");
        Tutorial tutorial = o.Add<Tutorial>(t => t.controls = controls);
        runtime.Place(o);

        (SceneObject? template, Transform? parent) = tutorial.Get();

        Assert.Equal(name, template!.Name);
        Assert.NotNull(template.FindInTree<WorldTextLabel>(includeInactive: true));
        Assert.Same(o.Transform, parent);
        // Get hands out the template and the parent without placing anything, so the tutorial
        // still has no children.
        Assert.Equal(0, o.Transform.ChildCount);
        // A value with no hint of its own gives neither template nor parent, unlike a missing
        // template file, which still gives the parent.
        tutorial.controls = (Tutorial.Controls)7;
        Assert.Equal((null, null), tutorial.Get());
    }

    [Fact]
    public void AMissingHintTemplateIsAbsentAndCleanTakesShownHintsAwayAtOnce()
    {
        // Resources is created but left empty, so the lookup of the hint template finds nothing;
        // Parent steps back up to the Assets folder.
        string assets = Directory.CreateDirectory(Path.Combine(DataDir, "Assets", "Resources")).Parent!.FullName;
        File.WriteAllText(Path.Combine(assets, "scenes.json"), """{"formatVersion": 1, "kind": "sceneList", "scenes": []}""");
        using var runtime = new Runtime(new RuntimeOptions { AssetsFolder = assets });
        DataLoader.Install(runtime, Stonepath.App.GameScenes.Types());
        SceneObject o = SceneObject.CreateTemplate("Tutorial");
        Tutorial tutorial = o.Add<Tutorial>();
        runtime.Place(o);
        (SceneObject? template, Transform? parent) = tutorial.Get();
        Assert.Null(template);
        Assert.Same(o.Transform, parent);

        runtime.Place(SceneObject.CreateTemplate("Hint A"), o.Transform);
        runtime.Place(SceneObject.CreateTemplate("Hint B"), o.Transform);
        tutorial.Clean();
        // No frame is run after Clean, so a removal put off to the end of a frame would fail here.
        Assert.Equal(0, o.Transform.ChildCount);
    }
}
