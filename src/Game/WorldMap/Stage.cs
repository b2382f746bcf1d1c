using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// A node of the world map: the model that marks it in its locked or open look, the points where the figure, the
/// name bar and effects attach, an optional second model, the looping fire of the newest stage and the name bar.
/// </summary>
public sealed class Stage : Model
{
    public const string kModelFolder = "Assets/Res/Models/BigMap/";
    public const string kDoor = "linkDoor";
    public const string kFoot = "linkFoot";

    /// <summary>Half the width of the name ribbon over a stage, in interface units.</summary>
    const float kNameHalfWidth = 170;

    Node? _doorPoint;
    Node? _footPoint;
    NodeNameLogic? _nameLogic;
    bool _hasOtherModel;
    uint _otherModelId;
    Node? _otherModelObj;
    Effect? _fireEffect;

    public Stage(uint id, uint modelId)
        : base(id, modelId)
    {
        _typeName = "stage";
        _fullID = ObjectType.GetFullID<Stage>(id);
        layer = Engine.Rendering.Layers.DynamicObject;
        _useTemplatePool = true;
        _templatePath = ModelPath(modelId);
    }

    /// <summary>The model of a model id: "n" followed by the id.</summary>
    public static string ModelPath(uint modelId) =>
        kModelFolder + "n" + modelId.ToString(CultureInfo.InvariantCulture) + Res.ResLoader.kModelExtension;

    public override void InitLinkPoint()
    {
        base.InitLinkPoint();
        if (mod is not { } instance)
            return;
        _doorPoint = GetLinkPoint(instance, kDoor);
        _footPoint = GetLinkPoint(instance, kFoot);
    }

    public override Node? GetLinkPoint(string name) =>
        name switch
        {
            kDoor => _doorPoint.IsAlive() ? _doorPoint : null,
            kFoot => _footPoint.IsAlive() ? _footPoint : null,
            _ => base.GetLinkPoint(name),
        };

    /// <summary>Shows the looping fire under "linkBase" (made once), or releases it.</summary>
    public void ShowFireEffect(bool show, string path)
    {
        if (!show)
        {
            _fireEffect?.Release();
            _fireEffect = null;
            return;
        }
        if (_fireEffect is null)
        {
            _fireEffect = new Effect(path);
            _fireEffect.Play(autoRelease: false);
        }
        if (GetLinkPoint(ModelLinkPoint.kBase) is { } point)
            _fireEffect.SetParent(point, worldPositionStays: false);
        _fireEffect.Show(true);
    }

    /// <summary>Shows the name bar, made on the first show to follow the given link point; later shows keep that point.</summary>
    public void ShowNameUI(bool show, string linkPoint)
    {
        if (!show)
        {
            _nameLogic?.DoShow(false);
            return;
        }
        if (_nameLogic is not null)
        {
            _nameLogic.DoShow(true);
            return;
        }
        var bar = new NodeNameLogic((int)_id);
        _nameLogic = bar;
        bar.Init(_ =>
        {
            if (_released || bar.isReleased)
                return;
            bar.SetScale(System.Numerics.Vector3.One);
            var anchor = GetUIObject(false);
            bar.SetParent(anchor, worldPositionStays: false);
            // The name is read and tapped to open the stage: never cut by a side of the screen, never under the
            // map's own buttons.
            if (GetLinkPoint(linkPoint) is { } follow)
            {
                var pin = UIUtil.FollowObject(anchor, follow, followScale: true);
                pin.keepWhole = kNameHalfWidth;
                pin.keepClear = true;
            }
        });
        bar.DoShow(true);
    }

    public void SetOtherModel(uint modelId)
    {
        ClearOtherModel();
        _otherModelId = modelId;
        _hasOtherModel = true;
        LoadOtherModel();
    }

    public void LoadOtherModel()
    {
        if (_hasOtherModel)
            SpawnObjectAsync(ModelPath(_otherModelId), OnOtherModelLoaded);
    }

    void OnOtherModelLoaded(Node instance)
    {
        _otherModelObj = instance;
        instance.SetParent(rootObject, worldPositionStays: false);
        instance.Name = "other";
        instance.SetActive(true);
    }

    public void ClearOtherModel()
    {
        if (_otherModelObj.IsAlive())
            loader.DespawnObject(_otherModelObj);
        _otherModelObj = null;
        _hasOtherModel = false;
    }

    public override void Release()
    {
        if (_released)
            return;
        _fireEffect?.Release();
        _fireEffect = null;
        _nameLogic?.Release();
        _nameLogic = null;
        ClearOtherModel();
        base.Release();
    }
}
