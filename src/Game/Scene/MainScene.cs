using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Town.AI;

namespace Dustwell.Game.Scene;

/// <summary>
/// The town, the player's home scene. Pending(town): the town's set-up (grid from the help nodes, day and night,
/// weather, buildings, roads and villagers, its camera pose and animations, its touch handling and
/// EventDefines.EnterMainScene) fills this class; until then the town is entered as a bare level with its
/// villagers.
/// </summary>
public class MainScene : SceneBase
{
    RoleAIMgr? _roleAIMgr;

    public MainScene(uint id, SceneType type, string name)
        : base(id, type, name) { }

    /// <summary>The villagers' manager of this visit; none before the set-up and after the release.</summary>
    public RoleAIMgr? roleAIMgr => _roleAIMgr;

    public override void OnLoaded()
    {
        base.OnLoaded();
        _roleAIMgr = new RoleAIMgr();
    }

    public override void Release()
    {
        _roleAIMgr?.Release();
        _roleAIMgr = null;
        base.Release();
    }

    /// <summary>A tap on a villager stops it for an animation and a face.</summary>
    public override void OnTap(Vector2 pos, Node? selection)
    {
        for (var node = selection; node is not null; node = node.Parent)
            if (GetObjectByInstanceRoot(node) is AICharacter villager)
            {
                villager.OnClick();
                return;
            }
    }

    AICharacter? GetObjectByInstanceRoot(Node root)
    {
        foreach (var (_, obj) in GetAllObject())
            if (obj is AICharacter c && c.rootObject == root)
                return c;
        return null;
    }
}
