/*
 * Checks the rotation, rounding and comparison helpers of MathUtil and how a Transform combines
 * with its parents. The helper tests need no world; the parenting test opens a TestWorld because
 * it also looks the object up in the active scene. Floating-point results are compared with a
 * tolerance.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tests.Scenes;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 1f, 0f, 0f)]   // heading 90 about Y turns +Z into +X
    [InlineData(90f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch down
    public void EulerRotationMapsForward(float x, float y, float z, float _, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Assert.True(MathUtil.Approximately(new Vector3(fx, fy, fz), f), f.ToString());
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 350f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        // Angles come back in the range they went in: 270 must return as 270 and not as the equal
        // turn of -90.
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void WorldPositionFollowsTheParentChainAndReparentingKeepsIt()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then turn, then move: (0,0,1) becomes (0,0,2), a heading of 90 makes it (2,0,0),
        // and the parent's position gives (12,0,0).
        Assert.True(MathUtil.Approximately(new Vector3(12, 0, 0), child.Transform.Position), child.Transform.Position.ToString());

        // Without the extra argument the world placement is kept, so the parent's scale of 2
        // passes into the child's own scale. The child also becomes a root of the active scene.
        child.Transform.SetParent(null);
        Assert.True(MathUtil.Approximately(new Vector3(12, 0, 0), child.Transform.Position));
        Assert.Equal(2f, child.Transform.LocalScale.X, 4);
        Assert.Contains(child, w.World.Scenes.ActiveScene.Roots);
        Assert.Equal("c", w.World.Scenes.Find("c")!.Name);
    }

    /// <summary>
    /// 10.5 goes down to 10 and 11.5 up to 12; adding a half and rounding down would turn 10.5 into
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(10.5f, 10)]
    [InlineData(11.5f, 12)]
    [InlineData(-10.5f, -10)]
    [InlineData(-11.5f, -12)]
    public void RoundingSendsHalvesToEven(float f, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(f));

    [Fact]
    public void EqualityRuleUsesSquaredDifferenceBelowOneEMinusTen()
    {
        // The difference of 0.000009 squares to about 8.1e-11, just below the limit; 0.00002
        // squares to 4e-10, above it. NaN fails any such comparison, even with itself.
        Assert.True(MathUtil.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3.000009f)));
        Assert.False(MathUtil.Approximately(new Vector3(1, 2, 3), new Vector3(1, 2, 3.00002f)));
        Assert.False(MathUtil.Approximately(new Vector3(float.NaN, 0, 0), new Vector3(float.NaN, 0, 0)));
        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 1), Color4.Lerp(Color4.Black, Color4.White, 0.5f));
        // The factor is held to at most 1, so 3 gives the end colour and does not overshoot.
        Assert.Equal(Color4.White, Color4.Lerp(Color4.Black, Color4.White, 3f));
    }
}
