/*
 * Moves an object frame by frame under a headless host with a fixed frame time and reads back the
 * points its trail kept. NewTrail sets up a half-second trail narrowing from 1 to 0, and
 * MoveAndStep shifts the object before each step, so a point is sampled at the new position. The
 * tests cover spacing, ageing, clearing and the limit on the number of points.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Presentation;

public class TrailRendererTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames add up to the 0.5 s trail time and
    /// ages can be compared without a tolerance.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.125f);

    TrailRenderer NewTrail() => new GameObject("runner").AddComponent<TrailRenderer>(t =>
    {
        t.Time = 0.5f;
        t.StartWidth = 1f;
        t.EndWidth = 0f;
        t.MinVertexDistance = 0.5f;
    });

    void MoveAndStep(TrailRenderer trail, float dz, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(0, 0, dz);
            host.Step();
        }
    }

    [Fact]
    public void SamplesThePositionOnceTheObjectHasMovedFarEnough()
    {
        var trail = NewTrail();
        host.Step(); // first point where it stands
        // The distance counts from the last kept point, not from the last frame.
        MoveAndStep(trail, 0.25f, 3); // 0.25 is too close; 0.5 and 0.75 are from 0 and 0.5
        var z = trail.Points.ToArray().Select(p => p.Position.Z);
        Assert.Equal(new[] { 0f, 0.5f }, z);
    }

    [Fact]
    public void PointsNarrowAndFadeWithAgeAndGoAfterTheTrailTime()
    {
        var trail = NewTrail();
        MoveAndStep(trail, 1f, 3);
        var points = trail.Points;
        Assert.Equal(3, points.Length);
        // Oldest first: ages 0.25, 0.125, 0 of a 0.5 s trail.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, points.ToArray().Select(p => p.Width));
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, points.ToArray().Select(p => p.Color.A));

        // The older two are then 0.5 and 0.625 s old and gone; a point goes once its age reaches
        // the trail time, as the next step shows.
        host.Step(3); // standing still: the newest point reaches 0.375 s
        Assert.Equal(1, trail.Points.Length);
        host.Step();
        Assert.Equal(0, trail.Points.Length);
    }

    [Fact]
    public void ClearAndEmittingOffLeaveNoPoints()
    {
        var trail = NewTrail();
        MoveAndStep(trail, 1f, 3);
        trail.Clear();
        Assert.Equal(0, trail.Points.Length);

        trail.Emitting = false;
        MoveAndStep(trail, 1f, 3);
        Assert.Equal(0, trail.Points.Length);
    }

    [Fact]
    public void AFullTrailDropsItsOldestPoint()
    {
        var trail = NewTrail();
        // Long enough that no point goes by age, so only the capacity removes the points at 1 and
        // 2.
        trail.Time = 100f;
        trail.Capacity = 4;
        MoveAndStep(trail, 1f, 6);
        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, trail.Points.ToArray().Select(p => p.Position.Z));
    }
}
