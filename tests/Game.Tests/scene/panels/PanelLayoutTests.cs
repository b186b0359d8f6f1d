/*
 * Plays through a mission, and separately opens the call and result panels, comparing screen
 * rectangles to find parts that cover one another. The mission test collects the widgets showing
 * at each stage with Widgets and passes them to AssertApart, which compares their Bounds pair by
 * pair. The panel test reuses AssertApart on the direct children of a card, while the banner test
 * compares plain rectangles itself. Stages must run in mission order, because each press needs the
 * control that the previous stage brought up.
 */
using SirenCity.Game.Promo;
using SirenCity.Game.Tests.GameFlow;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Scene.Panels;

/// <summary>What the player sees on foot and after a mission: no control or panel lies over another, at common window sizes.</summary>
public sealed class PanelLayoutTests
{
    static ScreenRect Rect(SceneObject o) => Ui.GetScreenRect(o.GetComponent<RectTransform>()!);

    /// <summary>The widget with every drawn part under it (a pointer's text backing reaches past its group).</summary>
    static ScreenRect Bounds(SceneObject o)
    {
        // Starts from the widget's own rectangle and only grows, so a widget with no images keeps
        // its own size. A widget spanning 100 to 200 with an image spanning 90 to 150 gives 90 to
        // 200.
        var r = Rect(o);
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        var images = new List<Image>();
        o.GetComponentsInChildren(images, false);
        foreach (var image in images)
        {
            var p = Rect(image.Object);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X + p.Width);
            y1 = MathF.Max(y1, p.Y + p.Height);
        }
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The comparisons are strict and have no tolerance: a spanning 0 to 100 and b starting at 100
    /// only touch and pass, while b starting at 99.9 overlaps.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The HUD's widgets of the mission, driving and on foot, that show now.</summary>
    static List<SceneObject> Widgets(GameManager gm)
    {
        // Several entries are reached through a parent, because the field refers to an inner part
        // and the surrounding group is what must stay clear. A change to those hierarchies changes
        // what is measured here.
        var all = new List<SceneObject>
        {
            gm.mission_Call_Object, gm.instruction_Arrow, gm.warning, gm.aids_Scrols, gm.use_button, gm.finger_Indicator, gm.Aids_control, gm.arrow_for_Fpsobject, gm.arrow_for_Player,
            gm.in_out_button, gm.Timer_text_obj, gm.minimap_start, gm.joystick_controls.Find("Joystick")!, gm.hands.Transform.Parent!.Object,
            gm.fill_Image.Transform.Parent!.Object.Transform.Parent!.Object,
            gm.MiniMap.GetComponent<Minimap>()!.Frame!.Object,
        };
        var drive = gm.DriveButtons!;
        all.AddRange(new[] { gm.speed_Object, drive.Accelerate.Object, drive.Brake.Object, drive.SteerLeft.Object, drive.SteerRight.Object });
        // Caption lines are measured by their parent, which holds the line; both the driving and
        // the on-foot sets go in, and the filter below keeps whichever is showing.
        foreach (var line in gm.GetComponent<Captions>()!.Lines) all.Add(line.Transform.Parent!.Object);
        foreach (var line in gm.GetComponent<Captions>()!.OnFootLines) all.Add(line.Transform.Parent!.Object);
        all.AddRange(gm.missions_Instructions);
        all.AddRange(gm.injured_Patient);
        // Visibility is judged through the whole hierarchy, so a widget under a hidden parent is
        // dropped too. The list holds only for this moment, which is why the tests build it again
        // after each action.
        all.RemoveAll(o => !o.ActiveInHierarchy);
        return all;
    }

    static void AssertApart(List<SceneObject> widgets, string when)
    {
        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(Overlap(Bounds(widgets[i]), Bounds(widgets[j])), when + ": " + widgets[i].Name + " overlaps " + widgets[j].Name);
        }
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void At_the_scene_the_banners_aid_panel_and_controls_lie_apart_driving_and_on_foot(int width, int height)
    {
        using var h = new MissionHarness(run: PlayHarness.Sized(width, height));
        var gm = h.Gm;
        // Three captions stay up all through, so they are checked against everything else.
        GameOptions.Current.Set(GameOptions.Current.Captions, 1);
        var captions = gm.GetComponent<Captions>()!;
        // The very long hold keeps the captions from running out while the mission plays on.
        captions.Hold = 1e6f;
        foreach (var text in new[] { "[one]", "[two]", "[three]" }) captions.Say(text);
        h.Step();
        h.OfferCall(1);
        AssertApart(Widgets(gm), "call offered");
        h.Press("Accept");
        AssertApart(Widgets(gm), "call accepted");
        h.ArriveAtScene();
        AssertApart(Widgets(gm), "driving into the scene");
        h.Press("fps_Object_On");
        AssertApart(Widgets(gm), "just out");

        h.WalkTo(h.Info.PatientPoint);
        h.Press("Open_Aids_Objects");
        h.Press("Aid_Box");
        // Widgets leaves out what is hidden, so the overlap check would pass if the aid panel had
        // not opened. This line proves that all three controls are up before they are compared.
        Assert.True(gm.aids_Scrols.ActiveInHierarchy && gm.use_button.ActiveInHierarchy && gm.finger_Indicator.ActiveInHierarchy);
        var open = Widgets(gm);
        Assert.Contains(gm.aids_Scrols, open);
        AssertApart(open, "item picked");

        h.Press("Use_Func");
        AssertApart(Widgets(gm), "aid given");
        h.Press("Open_Aids_Objects");
        h.Press("Strecher");
        AssertApart(Widgets(gm), "stretcher picked");
        h.Press("Use_Func");
        h.BoardAmbulance();
        AssertApart(Widgets(gm), "patient on board");
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_call_and_result_panels_have_their_header_on_top_and_their_parts_apart_inside_the_card(int width, int height)
    {
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height));
        var gm = h.Gm;
        // The panels are opened directly and not through play, so the optional text they carry is
        // switched on and filled by hand to have it measured.
        gm.avoid.SetActive(true);
        gm.missions_Text_Object[0].SetActive(true);
        gm.MissionDesText.GetComponent<TextLabel>()!.text = gm.Mission_description_string[0];
        foreach (var panel in new[] { gm.mission_Call_Object, gm.M_complete_Panel, gm.M_failed_Panel, gm.Demage_panel })
        {
            panel.SetActive(true);
            // A panel without a child named Card is treated as the card itself.
            var card = panel.Find("Card") ?? panel;
            var c = Rect(card);
            var parts = new List<SceneObject>();
            // Only direct children switched on themselves are taken; deeper images still count in
            // the overlap check, through Bounds.
            for (int i = 0; i < card.Transform.ChildCount; i++)
                if (card.Transform.GetChild(i).Object.ActiveSelf) parts.Add(card.Transform.GetChild(i).Object);
            // The tops are compared to one decimal place, so the header must sit at the card's
            // upper edge.
            Assert.Equal(c.Y, Rect(card.Find("Header")!).Y, 1);
            foreach (var part in parts)
            {
                var r = Rect(part);
                Assert.True(r.X >= c.X - 0.5f && r.Y >= c.Y - 0.5f && r.X + r.Width <= c.X + c.Width + 0.5f && r.Y + r.Height <= c.Y + c.Height + 0.5f,
                    panel.Name + ": " + part.Name + " sticks out of the card");
            }
            AssertApart(parts, panel.Name);
            // Hidden again so that the next panel is opened without this one.
            panel.SetActive(false);
        }
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void A_result_panels_promotion_banner_leaves_the_caption_lines_free(int width, int height)
    {
        using var h = new PlayHarness(run: PlayHarness.Sized(width, height));
        var captions = h.World.FindObjectOfType<Captions>()!;
        foreach (var panel in new[] { h.Gm.M_complete_Panel, h.Gm.M_failed_Panel })
        {
            panel.SetActive(true);
            var handlers = new List<Ruvo_Handler>();
            // The search asks for inactive handlers as well, so a banner not currently showing
            // still has its place checked.
            panel.GetComponentsInChildren(handlers, true);
            Assert.NotEmpty(handlers);
            foreach (var banner in handlers)
            {
                foreach (var line in captions.Lines)
                {
                    var a = Rect(banner.Object);
                    // The parent of the line is compared, not the text alone, so the banner must
                    // keep clear of the whole caption row.
                    var b = Rect(line.Object.Transform.Parent!.Object);
                    Assert.False(Overlap(a, b), panel.Name + ": the banner " + a + " lies over a caption line " + b + " at " + width + "x" + height);
                }
            }
            panel.SetActive(false);
        }
    }
}
