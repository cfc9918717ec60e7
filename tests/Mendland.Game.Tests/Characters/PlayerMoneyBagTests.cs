/*
 * Checks what happens when the character touches a money bag: a burst and a prize object appear,
 * the bag's first child is hidden, and the bag swells, shrinks and is deactivated. The bag is
 * placed within reach, so the first physics step already collects it, and the tests then advance
 * to chosen times after that contact. One test uses the shipped template to check what is drawn,
 * the others a fixture.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Game.Content.Templates;

namespace Mendland.Game.Tests.Characters;

public class PlayerMoneyBagTests
{
    /// <summary>
    /// Far enough from the bag to end the contact, so coming back counts as a new one.
    /// </summary>
    private static readonly Vector3 Away = new(-6f, 0f, 0f);

    /// <summary>
    /// Searches the whole host by exact name, because the effects are spawned as separate objects
    /// and the player hands out no reference to them.
    /// </summary>
    private static List<SceneObject> Named(CharacterScene s, string name) =>
        [.. s.Host.AllObjects().Where(o => o.Name == name)];

    [Fact]
    public void CollectingABag_PlaysTheShowAtTheBag_HidesItsFirstChild_SwellsShrinksAndDeactivatesIt()
    {
        using var s = new CharacterScene();
        var bag = s.Host.Instantiate(LevelFixtures.MoneyBagTemplate(), new Vector3(0f, 0f, 0.3f));
        // A scale other than 1 shows that the swell is relative to the bag's own size: the peak is
        // 2 × 1.3 = 2.6.
        bag.Transform.LocalScale = new Vector3(2f);
        var start = s.Host.GameTime;
        s.Steps(1);

        var burst = Assert.Single(Named(s, "MoneyBurst"));
        Assert.Equal(bag.Transform.Position + new Vector3(0f, 2f, 0f), burst.Transform.Position);
        Assert.Single(Named(s, "MoneyPrize"));
        Assert.False(bag.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(bag.Transform.GetChild(1).SceneObject.ActiveSelf);

        // Subtracting the current time makes the target absolute, so the step already taken is not
        // counted twice.
        s.Host.Advance(start + 0.25 - s.Host.GameTime, CharacterScene.Step);
        Assert.Equal(2.6f, bag.Transform.LocalScale.X, 3);
        s.Host.Advance(0.4, CharacterScene.Step);
        Assert.Equal(0f, bag.Transform.LocalScale.X, 3);
        // At about 0.65 s the bag has shrunk to zero but is still active; it is switched off
        // within the next 0.1 s.
        Assert.True(bag.ActiveSelf);
        s.Host.Advance(0.1, CharacterScene.Step);
        Assert.False(bag.ActiveSelf);
        // A money bag must not count as a collected piece.
        Assert.Equal(0, s.Player._detailCount);
    }

    [Fact]
    public void TheShippedBag_DrawsItsSackThroughTheSwellAndShrink_WhileOnlyTheCoinsAndSparkleVanishAtOnce()
    {
        using var s = new CharacterScene();
        var bag = s.Host.Instantiate(MoneyBagTemplate.Create(), new Vector3(0f, 0f, 0.3f));
        var sack = bag.Transform.Find("Bag")!.SceneObject.GetComponent<MeshRenderer>()!;
        var coins = bag.Transform.GetChild(0).SceneObject;
        // The sparkle sits below the coins, so deactivating the coins stops it as well.
        var sparkle = coins.GetComponentInChildren<ParticleEffect>()!;
        Assert.True(sparkle.IsActiveAndEnabled);
        var start = s.Host.GameTime;
        // Lossy scale includes the parents, so the sack shows the bag's change of size although
        // its own local scale need not change.
        var size = sack.Transform.LossyScale.X;
        s.Steps(1);

        // In the swell and the shrink the sack is what the player sees, at its changing size.
        Assert.False(coins.ActiveSelf);
        Assert.False(sparkle.IsActiveAndEnabled);
        s.Host.Advance(start + 0.2 - s.Host.GameTime, CharacterScene.Step);
        Assert.True(sack.IsDrawn);
        Assert.True(sack.Transform.LossyScale.X > size * 1.25f, $"the drawn sack did not swell: {sack.Transform.LossyScale.X} from {size}");
        // About 0.45 s after the contact the shrink is under way: the sack is below its starting
        // size but not yet gone.
        s.Host.Advance(0.25, CharacterScene.Step);
        Assert.True(sack.IsDrawn);
        Assert.InRange(sack.Transform.LossyScale.X, 0.05f * size, size);
        // No other mesh of the bag may be drawn, or it would show beside the shrinking sack.
        Assert.DoesNotContain(bag.GetComponentsInChildren<MeshRenderer>(), r => r.IsDrawn && r != sack);
    }

    [Fact]
    public void ASecondContactBeforeTheBagIsGone_CollectsItAgain()
    {
        using var s = new CharacterScene();
        s.Host.Instantiate(LevelFixtures.MoneyBagTemplate(), new Vector3(0f, 0f, 0.3f));
        s.Steps(1);
        var home = s.Character.Transform.Position;
        // The whole trip takes four steps, 0.08 s, so the bag is still active when the character
        // returns.
        s.Character.Transform.Position = Away;
        s.Steps(2);
        s.Character.Transform.Position = home;
        s.Steps(2);

        Assert.Equal(2, Named(s, "MoneyBurst").Count);
        Assert.Equal(2, Named(s, "MoneyPrize").Count);
    }
}
