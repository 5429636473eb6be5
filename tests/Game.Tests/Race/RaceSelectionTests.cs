/*
 * Checks how race counters choose what a scene shows. The selector test builds a course node by
 * hand, wires its variants into the component by field name, and looks at which variant is active
 * after one frame. The label test loads a one-node scene and changes the counters during the
 * label's wait, to prove both the moment of reading and the counter used. Both work through the
 * static counters on Finish, so these must be set before the frame that reads them.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tests.Race;

/// <summary>The selectors' counter → variant table and the race-number label.</summary>
public sealed class RaceSelectionTests
{
    // selector, counter value, variant expected active (0: none)
    [Theory]
    [InlineData("RaceController", 1, 1)]
    [InlineData("RaceController", 10, 10)]
    [InlineData("RaceController", 11, 11)]
    [InlineData("RaceController", 25, 11)]
    [InlineData("RaceController", 0, 0)]
    [InlineData("RaceController", -3, 0)]
    [InlineData("RaceControllerBrawl", 1, 1)]
    [InlineData("RaceControllerBrawl", 11, 11)]
    [InlineData("RaceControllerBrawl", 14, 14)]
    [InlineData("RaceControllerBrawl", 15, 15)]
    [InlineData("RaceControllerBrawl", 100, 15)]
    [InlineData("RaceControllerDesert", 12, 12)]
    [InlineData("RaceControllerDesert", 14, 14)]
    [InlineData("RaceControllerDesert", 100, 15)]
    [InlineData("RaceControllerDesert", 0, 0)]
    public void Selector_activates_the_variant_for_its_counter(string selector, int counter, int expected)
    {
        var content = GameAssembly.OpenContent();
        // Has to come before the counters are assigned, since a reset afterwards could wipe them.
        SharedState.ResetAll();
        var host = new HeadlessHost(content);

        // every counter but the selector's own is set to something else, so a selector reading the wrong one shows
        Finish.count = selector == "RaceController" ? counter : 2;
        Finish.brawlCount = selector == "RaceControllerBrawl" ? counter : 3;
        Finish.desertCount = selector == "RaceControllerDesert" ? counter : 4;
        // Also the highest variant a counter can reach: 25 stays at race11 for RaceController and
        // 100 at race15 for the others. Zero and negative counters choose no variant.
        int variants = selector == "RaceController" ? 11 : 15;

        var root = new SceneNode("Course");
        var cam = new SceneNode("StartCam");
        root.AddChild(cam);
        RaceSelector component = selector switch
        {
            "RaceController" => new RaceController(),
            "RaceControllerBrawl" => new RaceControllerBrawl(),
            _ => new RaceControllerDesert(),
        };
        component.startCam = cam;
        var nodes = new List<SceneNode>();
        for (int k = 1; k <= variants; k++)
        {
            var race = new SceneNode("race" + k);
            // Variants start switched off, so one found active afterwards was turned on by the
            // selector.
            race.SetActive(false);
            root.AddChild(race);
            nodes.Add(race);
            // Fields are found by name, race1 upwards; a missing one makes the test fail here with
            // a null reference.
            ComponentTypes.FindField(component.GetType(), "race" + k)!.SetValue(component, race);
        }

        // Guards the variant count above: a race12 on RaceController, or a race16 on the others,
        // would otherwise go untested.
        Assert.Null(ComponentTypes.FindField(component.GetType(), "race" + (variants + 1)));
        // The component joins the tree only after its fields are filled, and the tree joins the
        // runtime last, so the first frame sees a complete course.
        root.AddComponent(component);
        host.Runtime.AddRoot(root);
        host.Step();

        for (int k = 1; k <= variants; k++)
        {
            // Variants count from 1 and the list from 0. An expected value of 0 matches no k, so
            // all of them must then be inactive.
            Assert.Equal(k == expected, nodes[k - 1].ActiveSelf);
        }

        // The start camera goes off even when the counter picks no variant.
        Assert.False(cam.ActiveSelf);
    }

    /// <summary>
    /// The text "authored" marks a label that nothing has written to yet.
    /// </summary>
    private const string LabelScene = """
        [ { "name": "Label", "components": [ { "type": "TextLabel", "text": "authored" }, { "type": "RaceText", "raceText": "Label" } ] } ]
        """;

    /// <summary>
    /// Each scene name reads its own counter. The match is case-sensitive, so "forest" keeps its
    /// authored text just as an unknown scene does, and a negative counter is printed as it is.
    /// </summary>
    [Theory]
    [InlineData("Forest", "Race 25")]
    [InlineData("Desert", "Race 7")]
    [InlineData("PartyModeForest", "Race 12")]
    [InlineData("CityFinal", "Race -2")]
    [InlineData("forest", "authored")]
    [InlineData("Rooftops", "authored")]
    public void Race_label_shows_the_scene_counter_from_0_75_s(string scene, string expected)
    {
        using var content = new RaceContent(LabelScene, scene);
        var host = content.Load(scene);
        // Early values that differ from the later ones: a label that read Forest's counter at the
        // start would show "Race 1" instead of "Race 25".
        Finish.count = 1;
        Finish.desertCount = 2;
        Finish.brawlCount = 3;
        Finish.cityCount = 4;

        // the scene's start hooks run in its first frame; the label is due 0.75 s later
        host.Step();
        host.StepSeconds(0.5);
        Assert.Equal("authored", host.LabelText("Label"));

        // read when the wait ends, not when the scene starts
        Finish.count = 25;
        Finish.desertCount = 7;
        Finish.brawlCount = 12;
        Finish.cityCount = -2;
        // Together with the 0.5 s above this ends one frame before 0.75 s, so the next step is the
        // exact frame in which the text may change.
        host.StepSeconds(0.25 - 1.0 / 60);
        Assert.Equal("authored", host.LabelText("Label"));
        host.Step();
        Assert.Equal(expected, host.LabelText("Label"));
    }
}
