using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Scenes;

namespace Game.Tests.Core;

/// <summary>The shipped settings record, loaded the way the game loads it.</summary>
public sealed class AuthoredSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryTableIsFilled()
    {
        Configuration c = Load();
        Assert.Same(c, Load());
        Assert.False(string.IsNullOrEmpty(c.general.dataName));
        Assert.InRange(c.kitchen.maxFloor, 25, 35);
        Assert.Equal(c.kitchen.maxFloor / c.kitchen.barrierStep, c.barrier.Length);
        Assert.All(c.barrier, b => Assert.True(b.unlockDuration > b.reduceProcessTime && b.diamondToUnlock > 0));
        Assert.Equal(Enum.GetValues<ManagerSkill>(), c.skillRate.Select(s => s.skill).Order());
        Assert.Equal(Enum.GetValues<Experience>(), c.experienceRate.Select(e => e.experience));
        foreach (ManagerSkill skill in Enum.GetValues<ManagerSkill>())
        {
            foreach (Experience experience in Enum.GetValues<Experience>())
            {
                Assert.Single(c.skillEffective, e => e.skill == skill && e.experience == experience);
            }
        }

        foreach (NextBonusLevel[] bonus in new[] { c.kitchen.bonus, c.elevator.bonus, c.restaurant.bonus })
        {
            Assert.True(bonus.Length >= 3);
            Assert.Equal(bonus.Select(b => b.level).Order(), bonus.Select(b => b.level));
        }

        Assert.All(c.experienceRate, e => Assert.False(string.IsNullOrEmpty(e.avatar?.Name)));
        Assert.All(c.experienceRate, e => Assert.Equal(1f, e.textColor.A));
        Assert.All(c.skillRate, s => Assert.NotEqual(s.enableSprite?.Name, s.disableSprite?.Name));

        // The last entry of a draw table must keep a chance of being drawn.
        Assert.True(c.experienceRate[^1].rate > 1);
        Assert.True(c.skillRate[^1].rate > 1);
    }

    [Fact]
    public void ANewPlayerBuysAFloorAtOnceAndEarnsTheSecondWithinAMinuteOfTapping()
    {
        SceneManager.Register(GameScene.Name, GameScene.Build);
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        GameManager game = GameManager.Instance;
        GameProcess rules = GameProcess.Instance;

        double first = rules.GetFloorPrice(0);
        Assert.True(game.database.cash >= first);
        game.SetCash(-first);
        game.UnlockKitchen();

        // A player who taps the floor whenever its cook rests and the elevator whenever cash waits.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (game.kitchenController[0].transporterController[0].isIdle)
            {
                UiInput.Tap(game.kitchenController[0].RoomBG.RectTransform!.WorldRect.Center);
            }

            if (!game.elevator.transporting && game.kitchenController[0].kitchenData.cash > 0)
            {
                UiInput.TapButton("Cabin");
            }

            _host.Step();
        }

        Assert.True(game.database.cash + game.elevator.elevatorData.cash >= rules.GetFloorPrice(1));
    }

    private static Configuration Load() => Resources.Load<Configuration>(Configuration.ResourceName)!;
}
