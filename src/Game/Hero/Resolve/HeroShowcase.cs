using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>
/// The one hero a panel shows large: its jointed figure when the hero row names one, else its 3D model rendered into
/// a raw image. At most one of each is held; a figure that arrives after another was asked for goes straight back.
/// </summary>
public sealed class HeroShowcase(ObjectBase owner)
{
    uint _modelTextureId;
    int _modelCfgId = -1;
    Node? _figure;
    string _figurePath = "";
    int _figureVersion;

    /// <summary>The hero config id whose model is shown; -1 when none.</summary>
    public int modelCfgId => _modelCfgId;

    /// <summary>The template path of the figure shown or on its way; empty when none.</summary>
    public string figurePath => _figurePath;

    public Node? figure => _figure.IsAlive() ? _figure : null;

    public static string FigurePath(string name) =>
        string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, name);

    /// <summary>
    /// Shows the hero kind; the same hero's model or the same figure stays as it is. The figure goes under its holder
    /// at local position zero and the given scale.
    /// </summary>
    public void Show(int cfgId, RawImage? raw, Node? figureHolder, float figureScale)
    {
        var figureName = HeroConfig.Str(HeroConfig.kHero, cfgId, "show_path");
        if (figureName.Length == 0)
        {
            ClearFigure();
            if (cfgId != _modelCfgId)
                ShowModel(cfgId, raw);
            return;
        }
        ClearModel(raw);
        var path = FigurePath(figureName);
        if (path == _figurePath)
            return;
        _figurePath = path;
        var version = ++_figureVersion;
        owner.SpawnObjectAsync(
            path,
            instance =>
            {
                if (version != _figureVersion || !figureHolder.IsAlive())
                {
                    ObjectBase.loader.DespawnObject(instance);
                    return;
                }
                DespawnFigure();
                _figure = instance;
                instance.SetParent(figureHolder, worldPositionStays: false);
                instance.LocalPosition = Vector3.Zero;
                instance.LocalScale = new Vector3(figureScale, figureScale, 1);
            }
        );
    }

    void ShowModel(int cfgId, RawImage? raw)
    {
        ClearModel(raw);
        if (!raw.IsAlive())
            return;
        raw.Node.SetActive(false);
        _modelCfgId = cfgId;
        _modelTextureId = UIManager.instance.NewModelTexture(
            raw,
            HeroConfig.Int(HeroConfig.kHero, cfgId, "modelId1"),
            _ =>
            {
                if (raw.IsAlive() && _modelCfgId == cfgId)
                    raw.Node.SetActive(true);
            }
        );
    }

    /// <summary>Releases the model view and hides its image.</summary>
    public void ClearModel(RawImage? raw)
    {
        if (_modelTextureId != 0)
            UIManager.instance.DestroyModelTexture(_modelTextureId);
        _modelTextureId = 0;
        _modelCfgId = -1;
        if (raw.IsAlive())
            raw.Node.SetActive(false);
    }

    /// <summary>Gives the figure back and forgets any figure on its way.</summary>
    public void ClearFigure()
    {
        _figureVersion++;
        _figurePath = "";
        DespawnFigure();
    }

    void DespawnFigure()
    {
        if (_figure.IsAlive())
            ObjectBase.loader.DespawnObject(_figure);
        _figure = null;
    }

    public void Clear(RawImage? raw)
    {
        ClearFigure();
        ClearModel(raw);
    }
}
