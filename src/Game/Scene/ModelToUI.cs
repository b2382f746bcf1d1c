using System.Numerics;
using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Game.Scene;

/// <summary>
/// Live 3D characters inside panels: each request spawns a small camera rig far from the scene, stands a character
/// in front of it and shows the rig's own render texture in the panel's raw image. Requests are known by a texture id
/// that the panel gives back when it closes. A request's rig never arrives before the next frame, so that the panel's
/// callback always comes after the panel has been shown (showing hides the image until the model is there).
/// </summary>
public sealed class ModelToUI
{
    public const uint kMaxId = 1000;
    public const int kPosOffset = 5;
    public const string kCameraPath = "Assets/Res/Characters/HeroArt/ModelCamera";
    public const string kRigName = "Camera_ModelToUI";
    public const string kCameraNode = "camera";

    /// <summary>Side of a rig's texture when its template gives none.</summary>
    public const int kTextureSize = 512;

    static readonly Vector3 s_posCamera = new(100, 100, 0);

    /// <summary>One request: what its rig needs on arrival, and whether the panel has let it go.</summary>
    sealed class Request(uint id, RawImage image, int modelId, Action<Character>? onLoaded)
    {
        public readonly uint id = id;
        public readonly RawImage image = image;
        public readonly int modelId = modelId;
        public readonly Action<Character>? onLoaded = onLoaded;
        public Node? rig;
        public Character? character;
        public bool destroyed;
    }

    uint _id = 1;
    readonly Dictionary<uint, Request> _requests = [];
    readonly ConditionalWeakTable<Node, RenderTexture> _rigTextures = [];

    /// <summary>Ids in use.</summary>
    public int count => _requests.Count;

    /// <summary>The rig of an id once it has arrived, else none.</summary>
    public Node? GetRig(uint id) => _requests.GetValueOrDefault(id)?.rig is { } rig && rig.IsAlive() ? rig : null;

    /// <summary>The character of an id once its rig has arrived, else none.</summary>
    public Character? GetCharacter(uint id) => _requests.GetValueOrDefault(id)?.character;

    /// <summary>
    /// Starts a model view in <paramref name="rawImage"/> and answers its texture id at once; 0 when all 1000 ids are
    /// in use (nothing is started then). <paramref name="onLoaded"/> gets the character when the rig has arrived; the
    /// character may still be loading.
    /// </summary>
    public uint NewModelTexture(RawImage rawImage, int modelId, Action<Character>? onLoaded)
    {
        uint id = GetId();
        if (id == 0)
        {
            Log.Error($"model views: all {kMaxId} texture ids are in use; model {modelId} is not shown");
            return 0;
        }
        var request = new Request(id, rawImage, modelId, onLoaded);
        _requests[id] = request;
        bool answering = true;
        ObjectBase.loader.SpawnObjectAsync(
            kCameraPath,
            rig =>
            {
                if (!rig.IsAlive())
                    return false;
                if (request.destroyed)
                    return false;
                if (answering)
                    Routine.Start(ArriveNextFrame(request, rig));
                else
                    Arrive(request, rig);
                return true;
            },
            usePool: true
        );
        answering = false;
        return id;
    }

    IEnumerator<object?> ArriveNextFrame(Request request, Node rig)
    {
        yield return null;
        if (!rig.IsAlive())
            yield break;
        if (request.destroyed)
            ObjectBase.loader.DespawnObject(rig);
        else
            Arrive(request, rig);
    }

    void Arrive(Request request, Node rig)
    {
        // A rig for a vanished image goes back, but the id stays in use until the panel gives it back.
        if (request.destroyed || !request.image.IsAlive())
        {
            ObjectBase.loader.DespawnObject(rig);
            return;
        }
        rig.Name = kRigName;
        rig.Position = GetCameraPos(request.id);
        request.rig = rig;
        if (rig.Find(kCameraNode)?.GetComponent<Camera>() is { } camera)
        {
            var texture = OwnTexture(rig, camera);
            camera.TargetTexture = texture;
            request.image.Texture = texture;
        }
        var character = new Character((uint)request.modelId);
        character.Load(null);
        character.SetParent(rig, worldPositionStays: false);
        request.character = character;
        request.onLoaded?.Invoke(character);
    }

    /// <summary>Each rig renders into a texture of its own, kept with the rig while it is pooled.</summary>
    RenderTexture OwnTexture(Node rig, Camera camera)
    {
        if (_rigTextures.TryGetValue(rig, out var texture))
            return texture;
        var shape = camera.TargetTexture;
        texture = new RenderTexture(
            shape?.Width ?? kTextureSize,
            shape?.Height ?? kTextureSize,
            depth: true,
            name: "ModelToUI"
        );
        _rigTextures.Add(rig, texture);
        return texture;
    }

    /// <summary>
    /// Gives a texture id back: its character is released, its rig goes back to the pool, or is dropped when it
    /// arrives. An id not in use is ignored.
    /// </summary>
    public void DestroyModelTexture(uint id)
    {
        if (!_requests.Remove(id, out var request))
            return;
        request.destroyed = true;
        request.character?.Release();
        request.character = null;
        if (request.rig.IsAlive())
            ObjectBase.loader.DespawnObject(request.rig);
        request.rig = null;
    }

    /// <summary>
    /// The next id not in use after the last one handed out, wrapping from 1000 to 1 (the first is 2); 0 when every id
    /// is in use.
    /// </summary>
    public uint GetId()
    {
        for (uint tries = 0; tries < kMaxId; tries++)
        {
            _id = _id >= kMaxId ? 1 : _id + 1;
            if (!_requests.ContainsKey(_id))
                return _id;
        }
        return 0;
    }

    /// <summary>
    /// Where the rig of an id stands: groups of seven ids take seven corners of a cube of side 5, and each group lies
    /// further out along the diagonal from (100, 100, 0).
    /// </summary>
    public static Vector3 GetCameraPos(uint id)
    {
        uint q = id / 7;
        uint r = id % 7;
        float a = kPosOffset * q;
        float b = a + kPosOffset;
        var offset = r switch
        {
            0 => new Vector3(a, a, a),
            1 => new Vector3(b, a, a),
            2 => new Vector3(a, b, a),
            3 => new Vector3(a, a, b),
            4 => new Vector3(b, b, a),
            5 => new Vector3(b, a, b),
            _ => new Vector3(a, b, b),
        };
        return s_posCamera + offset;
    }
}
