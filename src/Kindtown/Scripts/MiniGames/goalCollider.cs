using Kindtown.Engine;
using Kindtown.Engine.Physics;

namespace Kindtown;

/// <summary>On the trigger volume in the soccer goal's mouth: any body coming in is a goal, if the controller is
/// watching the ball.</summary>
public class goalCollider : Component, ITriggerHandler
{
    public soccerTryoutGameController? gameController;

    public void OnTriggerEnter(Rigidbody3D other) => gameController?.goalTriggered();
}
