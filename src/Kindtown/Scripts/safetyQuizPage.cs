using Kindtown.Engine;

namespace Kindtown;

/// <summary>On the safety quiz's page: each time the page comes up (the dialog opened again, or the child paging back
/// to it), the quiz starts clean.</summary>
public class safetyQuizPage : Component
{
    public safetyGame? game;

    protected override void OnEnable() => game?.pageShown();
}
