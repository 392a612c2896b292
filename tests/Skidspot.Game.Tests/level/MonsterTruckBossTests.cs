/*
 * Builds the boss from its resource template, plays its animator frame by frame and compares the
 * pose of named children with expected values at chosen moments. Both tests begin with Place,
 * which instantiates the template, runs one frame and hands back the entity with its Animator, and
 * they reach the moving parts by path through Child. Firing the "WIN" trigger switches clips, and
 * from there the checks depend on how much time has been run.
 */
using System.Numerics;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// The monster truck boss as its part is authored: it stands on its podium as an obstacle, idles, and on "WIN"
/// leaps, spins and lands where it stood while the cup rises and comes back down and the bursts go off and vanish.
/// </summary>
public sealed class MonsterTruckBossTests : GameFixture
{
    private const string Part = "Rigs/Boss/MonsterTruckOnPodium";

    private (Entity Boss, Animator Animator) Place()
    {
        var template = Runtime.Resources.Load<Template>(Part);
        Assert.NotNull(template);
        Entity boss;
        // The build scope is closed again before the first frame runs, so that frame works on the
        // finished tree.
        using (Runtime.BeginBuild()) boss = template!.Instantiate();
        Frame();
        var animator = boss.GetComponent<Animator>();
        Assert.NotNull(animator);
        return (boss, animator!);
    }

    /// <summary>
    /// Throwing with the path in the message makes a renamed or missing child fail as such, instead
    /// of as a null reference further on.
    /// </summary>
    private static Transform Child(Entity _boss, string _path) =>
        _boss.Transform.Find(_path) ?? throw new Xunit.Sdk.XunitException($"{Part} has no {_path}");

    [Fact]
    public void Idles_as_an_obstacle_and_plays_its_own_win_on_the_trigger()
    {
        var (boss, animator) = Place();
        Assert.NotNull(boss.GetComponent<IntractObjectScript>());
        // Assert.Same compares references, so this also relies on a repeated Load returning the
        // instance the animator holds.
        Assert.Same(Runtime.Resources.Load<AnimationClip>("Animations/BossMonsterIdle"), animator.CurrentClip);
        Run(0.2f);
        Assert.True(Child(boss, "Truck").LocalPosition.Y > 0.55f, "the idle bounces the truck on its springs");

        animator.SetTrigger("WIN");
        Frame();
        Assert.Same(Runtime.Resources.Load<AnimationClip>("Animations/BossMonsterWin"), animator.CurrentClip);
    }

    [Fact]
    public void The_win_leaps_and_lands_where_the_truck_stood_and_clears_its_bursts()
    {
        var (boss, animator) = Place();
        var truck = Child(boss, "Truck");
        var trophy = Child(boss, "Trophy");
        var burst = Child(boss, "Bursts/Burst3");
        animator.SetTrigger("WIN");

        // The runs add up from the trigger: the checks fall at 0.35, 1.45, 1.70 and 3.20 seconds,
        // so changing one run shifts each later check.
        Run(0.35f);
        Assert.True(truck.LocalRotation != Quaternion.Identity, "the wheelie tips the truck up");
        Run(1.1f);
        Assert.True(truck.LocalPosition.Y > 3f, $"in the air at the top of the leap, at {truck.LocalPosition.Y}");
        Assert.True(trophy.LocalPosition.Y > 1.5f, "the cup has risen");
        Run(0.25f);
        Assert.True(burst.LocalScale.X > 1f, "the burst over the podium is open");

        Run(1.5f);
        Assert.False(animator.IsPlaying);
        // These comparisons have no tolerance: the clip has to end on exactly the resting values,
        // or the truck and cup would be left displaced after the win.
        Assert.Equal(new Vector3(-1.2f, 0.5f, 0f), truck.LocalPosition);
        Assert.Equal(Vector3.One, truck.LocalScale);
        Assert.Equal(new Vector3(3.7f, 0.5f, 0.4f), trophy.LocalPosition);
        var bursts = Child(boss, "Bursts");
        // The count comes first because the loop below would pass without checking anything if
        // there were no bursts.
        Assert.Equal(6, bursts.ChildCount);
        for (int i = 0; i < bursts.ChildCount; i++)
            Assert.True(bursts.GetChild(i).LocalScale.X < 0.05f, $"{bursts.GetChild(i).Entity.Name} is gone again");
    }
}
