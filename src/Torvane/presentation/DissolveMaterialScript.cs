using Torvane.Engine;

namespace Torvane;

/// <summary>Runs a dissolve on a UI image for ever: the material's "_Level" goes to 1 over two
/// seconds, again and again from where it started. Images that share the material dissolve in step.</summary>
public sealed class DissolveMaterialScript : SceneComponent
{
    public const string LevelProperty = "_Level";

    public Image Image = null!;

    private Material? material;
    private Image? renderer;

    /// <summary>The image whose material is dissolving, once started.</summary>
    public Image? Renderer => renderer;

    /// <summary>The dissolving material, once started.</summary>
    public Material? DissolvingMaterial => material;

    protected override void OnStart()
    {
        renderer = Image;
        material = Image.Material;
        if (material is null)
            return;
        var tweens = World!.Tweens;
        tweens.Sequence()
            .Append(tweens.TweenFloat(material, LevelProperty, 1f, 2f))
            .SetLoops(-1, LoopType.Restart);
    }
}
