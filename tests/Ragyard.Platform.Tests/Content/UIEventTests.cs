/*
 * Checks events whose calls are written in a template's JSON: how arguments are bound, in what
 * order calls and listeners run, that copies stay apart, and that invoking allocates nothing.
 * Spawn instantiates the Panel template, whose Gadget holds the events and whose child Lamp holds
 * the Lantern they call. The tests invoke an event and then read the Lantern's fields, which
 * record what was called.
 */
using Ragyard.Platform.Scenes;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Content;

public sealed class UIEventTests : IDisposable
{
    /// <summary>
    /// onClick tries each kind of fixed argument: none, text and number, an object reference ("."
    /// is the Panel itself), a template, and an enum by name. onValue is a single call without a
    /// list around it, and has no args so that it can take the event's value.
    /// </summary>
    readonly ContentFolder folder = new(("templates/Panel.json", """
        {"name": "Panel",
         "components": [{"type": "Gadget",
           "onClick": [
             {"target": "Lamp", "component": "Lantern", "method": "TurnOn"},
             {"target": "Lamp", "component": "Lantern", "method": "Say", "args": ["ab", 2]},
             {"target": "Lamp", "component": "Lantern", "method": "Pick", "args": [{"ref": "."}]},
             {"target": "Lamp", "component": "Lantern", "method": "Show", "args": [{"template": "Panel"}]},
             {"target": "Lamp", "component": "Lantern", "method": "Dim", "args": ["Broken", 0.5]}
           ],
           "onPress": [
             {"target": "Lamp", "component": "Lantern", "method": "TurnOn"},
             {"target": "Lamp", "component": "Lantern", "method": "Add", "args": [2]}
           ],
           "onValue": {"target": "Lamp", "component": "Lantern", "method": "SetLevel"}}],
         "children": [{"name": "Lamp", "components": [{"type": "Lantern"}]}]}
        """));

    public void Dispose() => folder.Dispose();

    (Gadget gadget, Lantern lamp) Spawn(out Scene scene)
    {
        var library = folder.Load();
        scene = folder.NewScene(library);
        var root = scene.Instantiate(library.FindTemplate("Panel")!);
        return (root.GetComponent<Gadget>()!, root.transform.Find("Lamp")!.gameObject.GetComponent<Lantern>()!);
    }

    [Fact]
    public void CallsRunWithFixedArgumentsOrTheEventsValueThenListeners()
    {
        var (gadget, lamp) = Spawn(out var scene);
        // Starts at -1, which lit never is, so that a listener that did not run can be told apart.
        int litWhenListenerRan = -1;
        gadget.onClick.AddListener(() => litWhenListenerRan = lamp.lit);

        gadget.onClick.Invoke();
        // The listener saw lit at 1, so the calls from the content ran before it.
        Assert.Equal((1, "abab", "Broken:0.5", 1), (lamp.lit, lamp.said, lamp.dimmed, litWhenListenerRan));
        Assert.Same(gadget.gameObject, lamp.picked);
        Assert.Same(scene.FindTemplate("Panel"), lamp.picture);
        Assert.Equal((5, 1), (gadget.onClick.callCount, gadget.onClick.listenerCount));
        Assert.Equal(("Say", lamp), (gadget.onClick.GetCallMethodName(1), gadget.onClick.GetCallTarget(1)));

        // Fixed arguments win over the event's value; a one-parameter method without them takes it.
        lamp.said = "";
        // Clearing said first makes "abab" proof that Say ran again with its own arguments. TurnOn
        // takes no parameter and simply runs, which brings lit to 2.
        gadget.onClick.Invoke(0.7f);
        Assert.Equal(("abab", 2), (lamp.said, lamp.lit));
        gadget.onValue.Invoke(0.25f);
        Assert.Equal(0.25f, lamp.level);
        gadget.onValue.Invoke(3);
        Assert.Equal(3f, lamp.level);
        // Invoked without a value, the method gets 0; level was 3 before, so the zero was really
        // passed.
        gadget.onValue.Invoke();
        Assert.Equal(0f, lamp.level);

        gadget.onClick.RemoveAllListeners();
        litWhenListenerRan = -1;
        // Only listeners were removed. The content's calls still run, and this one brings lit to
        // 3.
        gadget.onClick.Invoke();
        Assert.Equal(-1, litWhenListenerRan);

        // A destroyed target is skipped, without an error.
        scene.Destroy(lamp.gameObject);
        gadget.onClick.Invoke();
        // The three earlier clicks account for 3; the click after the destruction added nothing.
        Assert.Equal(3, lamp.lit);
    }

    [Fact]
    public void EachCopyCallsItsOwnComponents()
    {
        var (first, firstLamp) = Spawn(out var scene);
        var second = scene.Instantiate(scene.FindTemplate("Panel")!).GetComponent<Gadget>()!;
        second.onPress.Invoke();
        Assert.Equal(0, firstLamp.lit);
        // One press is TurnOn plus Add(2), so 3, all on the second copy's lamp.
        Assert.Equal(3, second.transform.Find("Lamp")!.gameObject.GetComponent<Lantern>()!.lit);
        Assert.NotSame(first.onPress, second.onPress);
    }

    [Fact]
    public void InvokingAllocatesNothing()
    {
        var (gadget, lamp) = Spawn(out _);
        // Runs each path once before measuring, so that first-use costs stay out of the count.
        gadget.onPress.Invoke();
        gadget.onValue.Invoke(0.5f);
        gadget.onValue.Invoke();

        int rounds = 0;
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            rounds++;
            for (int i = 0; i < 1000; i++)
            {
                gadget.onPress.Invoke();
                gadget.onValue.Invoke(i * 0.001f);
                gadget.onValue.Invoke();
            }
        }));
        // 3 from the press before measuring, then 1000 presses of 3 for each time the measured
        // action ran; rounds counts those runs, so the sum holds however many there are.
        Assert.Equal(3 + 3000 * rounds, lamp.lit);
    }
}
