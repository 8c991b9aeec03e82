using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Resetting the process's body numbers: it changes what every world in the process draws, so it runs alone.</summary>
[Collection(ProcessWide.Name)]
public sealed class RepeatableNumberingTests
{
    private static (int Collider, ulong Body) FirstNumbers()
    {
        using var host = new HeadlessHost();
        var box = PhysicsFixture.Box(host, "Box", Vector3.Zero, Vector3.One, kinematic: false);
        // The body is made on the first physics step.
        for (int i = 0; i < 5; i++) host.Step();
        var collider = box.GetComponent<BoxCollider>()!;
        return (collider.Id, collider.BodyNumber);
    }

    [Fact]
    public void AfterARestart_AWorldNumbersItsBodiesAsTheFirstWorldOfTheProcessDid_WhateverLivedBefore()
    {
        RepeatableNumbering.Restart();
        var first = FirstNumbers();
        // Worlds in between draw numbers and would shift the next world's.
        for (int i = 0; i < 3; i++) FirstNumbers();
        Assert.NotEqual(first, FirstNumbers());

        RepeatableNumbering.Restart();
        Assert.True(RepeatableNumbering.PhysicsIdsRestarted);
        Assert.Equal(first, FirstNumbers());
    }
}
