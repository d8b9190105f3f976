using System.Numerics;
using Scopa.Engine.Scene;

namespace Scopa.Game;

/// <summary>Spins its node by (speedx, speedy, speedz) degrees per second about its own axes; on a flat screen a
/// turn about x or y shows as the coin narrowing and widening.</summary>
public sealed class coin_script : Component
{
    public float speedx = 60, speedy, speedz = 60;
    float ax, ay;

    protected override void Update()
    {
        float dt = Time.Delta;
        ax += speedx * dt;
        ay += speedy * dt;
        float sx = MathF.Max(0.08f, MathF.Abs(MathF.Cos(ay * MathF.PI / 180f)));
        float sy = MathF.Max(0.08f, MathF.Abs(MathF.Cos(ax * MathF.PI / 180f)));
        Node.Scale = new Vector2(sx, sy);
        Node.Rotation += speedz * dt;
    }
}
