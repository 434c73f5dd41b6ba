using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Panels;

/// <summary>A headless editor stage with a capture camera and a capture component writing into a test's own folder.</summary>
internal sealed class CaptureStage : IDisposable
{
    public const int GarlandLayer = 9;

    private readonly bool ownsHost;

    /// <summary>A stage on a fresh headless engine drawing with a recording backend, or on a given engine and backend.</summary>
    public CaptureStage(string folder, HeadlessHost? host = null, IRenderBackend? backend = null)
    {
        ownsHost = host is null;
        Host = host ?? new HeadlessHost();
        Backend = backend ?? new RecordingRenderBackend();
        RenderWorld.Of(Host.Loop).Attach(Backend);
        var cameraObject = new SceneObject("Capture camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.CullingMask = (1 << CaptureManager.CaptureLayer) | (1 << GarlandLayer);
        cameraObject.SetActive(false);
        Manager = new SceneObject("Capture").AddComponent<CaptureManager>();
        Manager.CaptureCamera = Camera;
        Manager.CapturePath = folder + Path.DirectorySeparatorChar;
        Manager.FilenameCustomToggle = true;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public IRenderBackend Backend { get; }

    public Camera Camera { get; }

    public CaptureManager Manager { get; }

    /// <summary>A flat picture object of the given world size (100 pixels per unit).</summary>
    public static SceneObject Picture(string name, float width, float height, Vector3 at, Texture? texture = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var tex = texture ?? new Texture((int)MathF.Round(width * 100f), (int)MathF.Round(height * 100f));
        obj.Transform.LocalScale = new Vector3(width * 100f / tex.Width, height * 100f / tex.Height, 1f);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(tex);
        return obj;
    }

    /// <summary>A group without a renderer of its own whose children are meshes of the given boxes.</summary>
    public static SceneObject MeshGroup(string name, params (Vector3 Center, Vector3 Size)[] boxes)
    {
        var root = new SceneObject(name);
        foreach (var (center, size) in boxes)
        {
            var child = new SceneObject("Part", root);
            child.Transform.Position = center;
            child.Transform.LocalScale = size;
            child.AddComponent<MeshRenderer>().Mesh = UnitQuad();
        }
        return root;
    }

    /// <summary>A square of side 1 centred on its origin.</summary>
    public static Mesh UnitQuad()
    {
        var mesh = new Mesh("Quad");
        mesh.SetGeometry(
            [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    public void Dispose()
    {
        if (ownsHost)
        {
            Host.Dispose();
        }
    }
}
