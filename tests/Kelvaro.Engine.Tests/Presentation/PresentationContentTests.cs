/*
 * Loads one template from the fixture content, makes two clones of it and checks both halves of
 * the contract: assets are bound to the very objects Resources.Load gives, while materials and
 * particle settings belong to each clone. The first clone is changed and the second is read to
 * show it was left alone. Frames are then run to see the sound and the triggered animation come to
 * their end.
 */
namespace Kelvaro.Engine.Tests;

/// <summary>Drawing and sound components as content stores them: bound from data, cloned per instance.</summary>
public class PresentationContentTests
{
    [Fact]
    public void A_template_binds_its_assets_and_each_clone_owns_its_settings()
    {
        var host = TestEngine.Create();
        var template = Resources.Load("Presentation/Torch")!;

        var first = EngineObject.Instantiate(template, new Vector3(2f, 0f, 0f), Quaternion.identity);
        var second = EngineObject.Instantiate(template);

        var renderer = first.GetComponent<SpriteRenderer>()!;
        Assert.Same(Resources.Load<Sprite>("Presentation/Icons/Gold"), renderer.sprite);
        Assert.Equal(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(0.5f, 1.2f, 0f)), renderer.bounds);
        Assert.Equal(("Units", 3), (renderer.sortingLayerName, renderer.sortingOrder));
        // Asking for material gives the first clone a copy of its own, so painting it blue must
        // leave the second clone's shared material orange.
        renderer.material.color = Color.blue;
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), second.GetComponent<SpriteRenderer>()!.sharedMaterial!.color);

        var source = first.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        Assert.Equal("DEFAULT", source.outputAudioMixerGroup!.name);
        Assert.Same(Resources.Load<AudioMixer>("Presentation/mixer"), source.outputAudioMixerGroup.audioMixer);

        var particles = first.GetComponent<ParticleSystem>()!;
        particles.main.startSize = 3f;
        Assert.Equal(1f, second.GetComponent<ParticleSystem>()!.main.startSize);
        Assert.Equal(Color.red, particles.main.startColor);
        Assert.Equal(4f, particles.emission.rateOverTime);

        var animator = first.GetComponent<Animator>()!;
        animator.SetTrigger("Flare");
        // The trigger is taken up when a frame runs, so the state is read only after one.
        host.RunFrame();
        Assert.Equal("Flare", animator.CurrentStateName);
        Assert.Equal("Idle", second.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(first.GetComponent<ClipAnimation>()!.IsPlaying("sway"));

        // 0.6 s is enough for the sound to finish and for Flare to fall back to Idle.
        host.RunSeconds(0.6f);
        Assert.False(source.isPlaying);
        Assert.Equal("Idle", animator.CurrentStateName);
    }
}
