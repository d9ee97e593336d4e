namespace Coaster.Game.Builder;

/// <summary>
/// The shipped first-ride tutorial: lay and build the closing circuit (two right curves, two straights, two
/// right curves), ride it, then publish from the ride menu; publishing is the last step, so finishing leaves.
/// </summary>
public static class TutorialContent
{
    public static readonly (string Button, string Text)[] Steps =
    [
        ("tab_turns", "Welcome, builder! Open the Turns tab to find curved track."),
        ("button_curve_right", "Tap Curve right: a preview of the piece appears after the station."),
        ("ButtonBuild", "Happy with it? Press BUILD to lay it for real."),
        ("button_curve_right", "Another Curve right turns the ride back towards the station."),
        ("ButtonBuild", "Build it."),
        ("tab_basic", "Now the Basic tab, for straight track."),
        ("button_straight", "Tap Straight to run alongside the station."),
        ("ButtonBuild", "Build it."),
        ("button_straight", "One more Straight."),
        ("ButtonBuild", "Build it."),
        ("tab_turns", "Back to the Turns tab."),
        ("button_curve_right", "Curve right again..."),
        ("ButtonBuild", "Build it."),
        ("button_curve_right", "...and the last Curve right meets the station's entrance."),
        ("ButtonBuild", "Build it to close the circuit!"),
        ("ButtonResume", "Circuit closed! Go back to building for a test ride."),
        ("ButtonPreviewRide", "Press Ride it to watch the cart run your track."),
        // Shown from the ride's start, while only Stop ride is on screen, until the Menu is pressed.
        ("ButtonExit", "Press Stop ride when you have seen enough, then open the Menu."),
        ("SaveView", "Publish your ride to your park. You are a coaster builder now!"),
    ];

    public static string HighlightName(string button) => "Highlight_" + button;

    public static void Apply(TutorialManager tutorial)
    {
        tutorial.stepData = Steps.Select(s => new TutorialStepData { buttonName = s.Button }).ToArray();
        tutorial.objectNames = Steps.Select(s => HighlightName(s.Button)).ToArray();
        tutorial.texts = Steps.Select(s => s.Text).ToArray();
    }
}
