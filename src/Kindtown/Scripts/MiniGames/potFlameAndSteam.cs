using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>
/// The look of the pot around its boil level: the flame under it glows while its dial is on, and the steam above
/// it rises with the boil (none when the water is still, <see cref="steamMax"/> puffs a second at a full boil).
/// Like the burners' glows, the flame does not move while the game is paused.
/// </summary>
public class potFlameAndSteam : Component
{
    public makeDinnerGameController? gameController;
    /// <summary>The pot's dial (the one without a burner of its own).</summary>
    public stoveDial? potDial;
    public SpriteRenderer? flame;
    public ParticleEmitter? steam;
    public float steamMax = 8;
    /// <summary>Change of the flame's opacity per second.</summary>
    public float flameSpeed = 3;

    protected override void Update()
    {
        var gc = gameController;
        if (gc == null) return;
        if (flame != null && !gc.gamePaused)
        {
            float target = potDial?.onDial != null && potDial.onDial.activeSelf ? 1 : 0;
            float a = flame.color.a;
            float step = flameSpeed * Time.deltaTime;
            a = a < target ? Math.Min(a + step, target) : Math.Max(a - step, target);
            flame.color = flame.color.WithAlpha(a);
        }
        if (steam != null && gc.bubbles != null && gc.bubbleMax > 0)
        {
            var emission = steam.emission;
            emission.rateOverTime = gc.bubbles.emissionRate / gc.bubbleMax * steamMax;
        }
    }
}
