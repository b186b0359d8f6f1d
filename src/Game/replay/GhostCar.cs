using System.Globalization;
using System.Numerics;
using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>
/// While a mission runs whose emergency has a record, a see-through pale blue ambulance drives the record's path
/// from the moment the call was taken. It has no body and no shape: nothing can touch it and traffic never sees
/// it. When the player reaches the scene and the goal, a notice says how far ahead of the record or behind they are.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The notice and its text (set by the scene).</summary>
    public SceneObject? Notice;
    public TextLabel? NoticeText;
    /// <summary>Seconds a notice stays up.</summary>
    public float NoticeSeconds = 5f;
    /// <summary>How solid the ghost is: its colour's alpha. Under half, so the street and traffic show through it.</summary>
    public float Alpha = 0.45f;

    static readonly Rgba GhostColour = new(0.45f, 0.85f, 1f, 1f);
    /// <summary>How much of the ambulance's own colours shows through the ghost's blue.</summary>
    const float OwnColour = 0.35f;

    readonly List<MeshRenderer> _renderers = new();
    readonly List<SceneObject> _parts = new();
    SceneObject? _root;
    SceneObject? _builtFrom;
    List<GhostSample>? _track;
    ReplayRecord? _record;
    float _recordScene = -1, _recordGoal = -1;
    double _start;
    bool _running, _sceneSeen;
    int _completedBefore;
    int _sample;
    double _noticeUntil;

    /// <summary>The ghost's body while it drives; null when there is none.</summary>
    public SceneObject? Body => _running && _root is { ActiveSelf: true } ? _root : null;
    /// <summary>The record the ghost drives this mission.</summary>
    public ReplayRecord? Record => _running ? _record : null;

    public override void onFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var status = Object.World!.Context.Get<GameStatus>();
        bool mission = GameManager.mission_continue;
        if (mission && !_running) Begin(gm, status);
        if (_running)
        {
            float since = (float)(Time.time - _start);
            if (!_sceneSeen && gm.mission_ambulance)
            {
                _sceneSeen = true;
                if (_recordScene >= 0) Say("Scene", since - _recordScene);
            }
            if (!mission)
            {
                if (status.MissionsCompleted > _completedBefore && _recordGoal > 0) Say("Goal", since - _recordGoal);
                End();
            }
            else
            {
                Drive(since);
            }
        }
        if (Notice != null && Notice.ActiveSelf && Time.time >= _noticeUntil) Notice.SetActive(false);
    }

    void Begin(GameManager gm, GameStatus status)
    {
        _running = true;
        _start = Time.time;
        _sceneSeen = false;
        _completedBefore = status.MissionsCompleted;
        _sample = 0;
        _track = null;
        _record = null;
        if (!GameOptions.Current.Ghost.On) return;
        var library = Object.World!.Context.Get<ReplayLibrary>();
        var store = library.Store;
        var record = store?.RecordOf(gm.m_value);
        if (store == null || record == null || record.File == library.Watching) return;
        try
        {
            var replay = store.Open(record.File);
            if (replay.Track.Count < 2) return;
            _track = replay.Track;
            _recordScene = replay.SceneSeconds;
            _recordGoal = replay.Completed ? replay.MissionSeconds : -1;
            _record = record;
        }
        catch (ReplayFormatException e)
        {
            Log.Warning($"ghost: the record of emergency {gm.m_value + 1} cannot be played: {e.Message}");
            return;
        }
        var player = status.PlayerVehicle;
        if (player != null && !player.WasDestroyed && player != _builtFrom) Build(player);
        _root?.SetActive(true);
    }

    void Drive(float since)
    {
        if (_track == null || _root == null) return;
        var t = _track;
        if (since > t[^1].Seconds)
        {
            // The record's run is over: it reached its goal (or its end) here.
            _root.SetActive(false);
            return;
        }
        while (_sample + 1 < t.Count && t[_sample + 1].Seconds <= since) _sample++;
        var a = t[_sample];
        var b = _sample + 1 < t.Count ? t[_sample + 1] : a;
        float span = b.Seconds - a.Seconds;
        float k = span > 1e-4f ? Math.Clamp((since - a.Seconds) / span, 0f, 1f) : 0f;
        var p = Vector3.Lerp(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z), k);
        float yaw = a.Yaw + Mathx.DeltaAngle(a.Yaw, b.Yaw) * k;
        _root.Transform.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)));
    }

    void End()
    {
        _running = false;
        _track = null;
        _root?.SetActive(false);
    }

    void Say(string where, float delta)
    {
        if (Notice == null || NoticeText == null || _record == null) return;
        string whose = _record.ByAutopilot ? "the autopilot's record" : "your record";
        float abs = MathF.Abs(delta);
        string amount = abs.ToString("0.0", CultureInfo.InvariantCulture);
        NoticeText.text = abs < 0.05f ? $"{where}: level with {whose}"
            : delta < 0 ? $"{where}: {amount} s ahead of {whose}"
            : $"{where}: {amount} s behind {whose}";
        Notice.SetActive(true);
        _noticeUntil = Time.time + NoticeSeconds;
    }

    /// <summary>The ambulance's shape in the ghost's pale blue, a little of its own colours showing.</summary>
    static Mesh GhostMesh(Mesh mesh)
    {
        var colours = new Rgba[mesh.Vertices.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var own = i < mesh.Colors.Length ? mesh.Colors[i] : Rgba.White;
            colours[i] = new Rgba(GhostColour.R + (own.R - GhostColour.R) * OwnColour, GhostColour.G + (own.G - GhostColour.G) * OwnColour, GhostColour.B + (own.B - GhostColour.B) * OwnColour, 1f);
        }
        return new Mesh
        {
            Name = mesh.Name + " (ghost)",
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Uvs = mesh.Uvs,
            Indices = mesh.Indices,
            Colors = colours,
        }.Finish();
    }

    /// <summary>A copy of the ambulance's look, nothing else: its meshes in the ghost's see-through colour.</summary>
    void Build(SceneObject vehicle)
    {
        if (_root != null) Object.World!.DestroyImmediate(_root);
        _parts.Clear();
        _builtFrom = vehicle;
        _root = new SceneObject("Ghost") { Layer = Layers.NameToLayer("Ignore Raycast") };
        _renderers.Clear();
        vehicle.GetComponentsInChildren(_renderers);
        var toLocal = vehicle.Transform.WorldToLocal;
        foreach (var r in _renderers)
        {
            if (r.Mesh == null || !r.Enabled || r.Object.Name.Contains("Shadow", StringComparison.Ordinal)) continue;
            var part = new SceneObject(r.Object.Name) { Layer = _root.Layer };
            var m = r.Object.Transform.LocalToWorld * toLocal;
            Matrix4x4.Decompose(m, out var scale, out var rotation, out var position);
            part.Transform.LocalPosition = position;
            part.Transform.LocalRotation = rotation;
            part.Transform.LocalScale = scale;
            var ghost = part.AddComponent<MeshRenderer>();
            ghost.Mesh = GhostMesh(r.Mesh);
            ghost.CastShadows = false;
            ghost.Material = new Material(new Rgba(1f, 1f, 1f, Alpha), Alpha < 1f ? "transparent" : "lit") { Emissive = 0.45f };
            part.Transform.SetParent(_root.Transform, false);
            _parts.Add(part);
        }
        _root.SetActive(false);
        Object.World!.Add(_root);
    }
}
