using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The base of 3D pieces drawn among interface elements (a mesh, a posed figure, particles): the element takes the
/// geometry and material of a renderer on its own node, keeps that renderer from drawing by itself, and draws through
/// the interface, masked and sorted with its neighbours. Values that an animation drives on the hidden renderer are
/// carried into a private copy of the material.
/// </summary>
public abstract class UIDrawBase : Graphic, IMaterialModifier
{
    static MaterialProperties? s_matBlock;

    /// <summary>The private copy of the drawing material that carries the animated values.</summary>
    protected Material? aniMat;

    byte curFrame;

    /// <summary>Shader values that follow the hidden renderer.</summary>
    public AnimatableProperty[] m_AnimatableProperties { get; set; } = [];

    /// <summary>Frames between two refreshes of the pose and the values; -1 never refreshes.</summary>
    public int fixedTime { get; set; }

    /// <summary>Scratch values read from the hidden renderer; one for the process.</summary>
    protected static MaterialProperties matBlock => s_matBlock ??= new MaterialProperties();

    public Material? animatedMaterial => aniMat;

    /// <summary>Whether any value is driven by an animation.</summary>
    public bool HashAnimationEditor() => m_AnimatableProperties.Length > 0;

    public override Texture MainTexture => Material?.MainTexture ?? Texture.White;

    protected override void OnEnable()
    {
        aniMat = null;
        base.OnEnable();
    }

    protected override void OnUpdate()
    {
        if (fixedTime == -1)
            return;
        curFrame++;
        if (curFrame >= fixedTime)
        {
            curFrame = 0;
            OnUpdateAniamtion();
        }
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        var source = baseMaterial;
        if (!HashAnimationEditor())
            return source;
        if (aniMat is null)
        {
            aniMat = new Material(source);
            aniMat.Name = source.Name + "#" + aniMat.InstanceId;
        }
        else
        {
            if (!ReferenceEquals(aniMat.Shader, BaseMaterial.Shader))
                aniMat.Shader = BaseMaterial.Shader;
            aniMat.Properties.CopyFrom(source.Properties);
        }
        OnUpdateMatBlock();
        return aniMat;
    }

    /// <summary>Reads the hidden renderer's values into <see cref="matBlock"/> and the animated ones into the copy.</summary>
    protected void CopyRenderProperty(MaterialProperties? rendererValues)
    {
        var block = matBlock;
        block.Clear();
        if (rendererValues is not null)
            block.CopyFrom(rendererValues);
        if (HashAnimationEditor() && aniMat is not null)
            AnimatableProperty.SetPropertyData(m_AnimatableProperties, aniMat, block);
    }

    /// <summary>Runs every <see cref="fixedTime"/> frames: a new pose, new values.</summary>
    protected virtual void OnUpdateAniamtion() { }

    /// <summary>Carries the hidden renderer's values into the material copy.</summary>
    protected virtual void OnUpdateMatBlock() { }
}
