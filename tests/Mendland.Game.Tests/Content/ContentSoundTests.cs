/*
 * Checks that effects, money bags, repaired objects and pieces play their sounds at the right
 * moment. Each test instantiates a template on a GameTestHost, runs frames and then asks the
 * AudioSource whether it is playing. Where a sound must wait, silence is asserted first and the
 * object is then activated or its particle played.
 */
using Mendland.Engine;
using Mendland.Engine.Audio;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Content;

public class ContentSoundTests
{
    public static TheoryData<string> Effects() => [EffectTemplates.HitSplashName, EffectTemplates.MoneyBurstName, EffectTemplates.PrizeName];

    /// <summary>
    /// Names other than the first two fall through to the prize, so an effect added to Effects
    /// needs its own arm here or the prize would be tested in its place.
    /// </summary>
    private static ObjectTemplate EffectNamed(string name) => name switch
    {
        EffectTemplates.HitSplashName => EffectTemplates.HitSplash(),
        EffectTemplates.MoneyBurstName => EffectTemplates.MoneyBurst(),
        _ => EffectTemplates.Prize(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectTheGameManagerPlaces_PlaysItsSoundWhenPlaced(string name)
    {
        using var t = new GameTestHost();
        var copy = t.Host.Instantiate(EffectNamed(name));
        t.Host.Frame(1.0 / 60.0);

        var sound = copy.GetComponent<AudioSource>();
        Assert.NotNull(sound?.Clip);
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void TheMoneyBag_PopsWithItsSoundWhenItFirstShows_NotWhileTheRepairedObjectHoldsItBack()
    {
        using var t = new GameTestHost();
        var bag = t.Host.Instantiate(MoneyBagTemplate.Create());
        // The bag is hidden before any frame runs, as a sound begun earlier would spoil the check
        // for silence.
        bag.SetActive(false);
        t.Host.Frames(10, 1.0 / 60.0);
        var sound = bag.GetComponent<AudioSource>()!;
        Assert.False(sound.IsPlaying);

        bag.SetActive(true);
        t.Host.Frame(1.0 / 60.0);
        Assert.True(sound.IsPlaying);
        // The order of the children is part of the contract: the level flow tests, for one,
        // collect a bag by hiding child 0.
        Assert.Equal("Coins", bag.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal("Bag", bag.Transform.GetChild(1).SceneObject.Name);
    }

    [Fact]
    public void TheFinishEffectOfARepairedObject_AndTheTrailOfEveryPieceModel_PlayTheirSounds()
    {
        using var t = new GameTestHost();
        var repairable = t.Host.Instantiate(RepairableTemplate.Create(RepairableTemplate.Bench, 3, MoneyBagTemplate.Create())).GetComponent<RepairableObject>()!;
        t.Host.Frame(1.0 / 60.0);
        var finish = repairable._finishParticle.GetComponent<AudioSource>()!;
        Assert.False(finish.IsPlaying);
        repairable._finishParticle.Play();
        t.Host.Frames(2, 1.0 / 60.0);
        Assert.True(finish.IsPlaying);

        var piece = t.Host.Instantiate(DetailTemplate.Create()).GetComponent<Detail>()!;
        t.Host.Frame(1.0 / 60.0);
        foreach (var model in piece._models)
        {
            // The trail is the model's first child. Both must be switched on, because a child
            // under an inactive parent is not active in the scene.
            var trail = model.Transform.GetChild(0).SceneObject;
            model.SetActive(true);
            trail.SetActive(true);
            t.Host.Frame(1.0 / 60.0);
            Assert.True(trail.GetComponent<AudioSource>()!.IsPlaying, $"the trail of {model.Name}");
        }
    }
}
