using System.Numerics;
using Keykeepers.Platform.Cameras;
using Keykeepers.Platform.Input;
using Keykeepers.Platform.Loop;
using Keykeepers.Platform.Rendering;
using Keykeepers.Platform.Scene;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Content;

/// <summary>
/// The scene the desktop host runs. For now a small demo level: a lit ground with a few
/// buildings and trees, the character, a top-down camera and the home menu. The character walks
/// with the keys or a drag anywhere below the menu.
/// </summary>
public static class MainScene
{
    static readonly Color Sky = Hex(0x8ED1F0);
    static readonly Color Grass = Hex(0x7CCB7A);
    static readonly Color Sand = Hex(0xF3D9A4);
    static readonly Color Orange = Hex(0xFF8A3D);
    static readonly Color Skin = Hex(0xFFD3A8);
    static readonly Color Blue = Hex(0x5B7CF0);
    static readonly Color Coral = Hex(0xF25F5C);
    static readonly Color Gold = Hex(0xFFD166);
    static readonly Color Purple = Hex(0x9B5DE5);
    static readonly Color Bark = Hex(0x8D6E63);
    static readonly Color Leaf = Hex(0x3FA37C);
    static readonly Color Ink = Hex(0x2B2D5C);

    public static void Build(Engine engine) => engine.Build(() =>
    {
        BuildWorld(engine);
        var character = BuildCharacter(engine);
        BuildCamera(engine);
        BuildMenu(engine, character);
    });

    static void BuildWorld(Engine engine)
    {
        var light = engine.CreateObject("Directional Light");
        light.Transform.Rotation = Rotations.Euler(55, -35, 0);
        var sun = light.AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Ambient = new Color(0.52f, 0.56f, 0.66f);

        Shape(engine, "Ground", Primitive.Plane, Grass, Vector3.Zero, new Vector3(4, 1, 4));
        Shape(engine, "Path", Primitive.Plane, Sand, new Vector3(0, 0.01f, 6), new Vector3(0.32f, 1, 3));
        Building(engine, "House", Blue, new Vector3(-3.9f, 0, 8), 2.2f);
        Building(engine, "Shop", Coral, new Vector3(3.9f, 0, 12), 2.6f);
        Shape(engine, "Padlock", Primitive.Cylinder, Gold, new Vector3(2.3f, 0.05f, 7.5f), new Vector3(1.5f, 0.03f, 1.5f));
        Shape(engine, "Enemy", Primitive.Capsule, Purple, new Vector3(-0.8f, 0.8f, 14), new Vector3(0.9f, 0.8f, 0.9f)).BlobShadow = true;
        Shape(engine, "Key", Primitive.Cone, Gold, new Vector3(1.2f, 0.6f, 2.5f), new Vector3(0.5f, 0.6f, 0.5f)).BlobShadow = true;
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = i / 2 * 4.2f - 5f + engine.Random.Range(-0.6f, 0.6f);
            var besideBuildings = z > 5f && z < 15f;
            Tree(engine, new Vector3(side * (besideBuildings ? engine.Random.Range(6f, 6.8f) : engine.Random.Range(3.2f, 5f)), 0, z));
        }
    }

    static SceneObject BuildCharacter(Engine engine)
    {
        var character = engine.CreateObject("Character");
        var body = Shape(engine, "Body", Primitive.Capsule, Orange, new Vector3(0, 0.75f, 0), new Vector3(0.9f, 0.75f, 0.9f), character.Transform);
        body.BlobShadow = true;
        Shape(engine, "Head", Primitive.Sphere, Skin, new Vector3(0, 1.75f, 0), new Vector3(0.75f, 0.75f, 0.75f), character.Transform);
        Shape(engine, "Cap", Primitive.Cone, Coral, new Vector3(0, 2.15f, 0), new Vector3(0.45f, 0.3f, 0.45f), character.Transform);
        character.AddComponent<DemoWalker>();
        return character;
    }

    static void BuildCamera(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 17, -12);
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 52;
        camera.Background = Sky;
    }

    static void BuildMenu(Engine engine, SceneObject character)
    {
        engine.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = engine.CreateObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        var pad = Element(engine, "Move Pad", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        character.GetComponent<DemoWalker>()!.Pad = pad.SceneObject.AddComponent<PanGesture>();

        var money = Element(engine, "Money", canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-190, -170), new Vector2(300, 110));
        Panel(money, new Color(0, 0, 0, 0.28f), 55);
        var moneyText = Label(engine, "Quantity", money.Transform, "<color=#FFD166>\u25CF</color> 12", 60, Color.White, rich: true);
        moneyText.Bold = true;

        var menu = Element(engine, "Menu Home", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject;
        var title = Label(engine, "Title", Element(engine, "Title Box", menu.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(1100, 220)).Transform, "KEYKEEPERS", 150, Color.White);
        title.Bold = true;
        title.Outline = true;
        title.OutlineColor = Ink with { A = 0.85f };
        title.OutlineWidth = 8;
        var level = Element(engine, "Level", menu.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -590), new Vector2(360, 100));
        Panel(level, Ink with { A = 0.55f }, 50);
        Label(engine, "Text", level.Transform, "LEVEL <b>1</b>", 56, Color.White, rich: true);

        var play = Element(engine, "bPlay", menu.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(680, 220));
        Panel(play, Gold, 80);
        var playLabel = Label(engine, "Text", play.Transform, "PLAY", 110, Ink);
        playLabel.Bold = true;
        play.SceneObject.AddComponent<Button>().OnClick += () => menu.SetActive(false);

        var hint = Label(engine, "Hint", Element(engine, "Hint Box", menu.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(1000, 90)).Transform, "Drag anywhere to move", 52, Color.White);
        hint.Outline = true;
        hint.OutlineColor = Ink with { A = 0.6f };
    }

    static MeshRenderer Shape(Engine engine, string name, Primitive mesh, Color color, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        return renderer;
    }

    static void Building(Engine engine, string name, Color color, Vector3 at, float size)
    {
        var root = engine.CreateObject(name);
        root.Transform.Position = at;
        Shape(engine, "Walls", Primitive.Cube, color, new Vector3(0, size * 0.5f, 0), new Vector3(size, size, size), root.Transform);
        Shape(engine, "Roof", Primitive.Cone, Color.Lerp(color, Ink, 0.35f), new Vector3(0, size * 1.3f, 0), new Vector3(size * 1.25f, size * 0.6f, size * 1.25f), root.Transform);
        Shape(engine, "Door", Primitive.Cube, Color.Lerp(color, Color.White, 0.55f), new Vector3(0, size * 0.25f, -size * 0.5f), new Vector3(size * 0.3f, size * 0.5f, 0.05f), root.Transform);
    }

    static void Tree(Engine engine, Vector3 at)
    {
        var root = engine.CreateObject("Tree");
        root.Transform.Position = at;
        var height = engine.Random.Range(0.8f, 1.3f);
        Shape(engine, "Trunk", Primitive.Cylinder, Bark, new Vector3(0, 0.5f * height, 0), new Vector3(0.35f, 0.5f * height, 0.35f), root.Transform);
        Shape(engine, "Leaves", Primitive.Sphere, Leaf, new Vector3(0, 1.6f * height, 0), new Vector3(1.6f, 1.5f, 1.6f) * height, root.Transform).BlobShadow = true;
    }

    static RectTransform Element(Engine engine, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    static void Panel(RectTransform rect, Color color, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
    }

    static Text Label(Engine engine, string name, Transform parent, string value, float size, Color color, bool rich = false)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        Text text = rich ? obj.AddComponent<RichText>() : obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Walks the demo character with WASD, the arrows or a drag on the pad.</summary>
    sealed class DemoWalker : Behaviour
    {
        const float Speed = 5f;
        const float DragForFullSpeed = 150f;

        public PanGesture? Pad { get; set; }

        protected override void Update()
        {
            var input = Engine.Input;
            var move = Vector2.Zero;
            if (input.GetKey(Key.D) || input.GetKey(Key.Right)) move.X += 1;
            if (input.GetKey(Key.A) || input.GetKey(Key.Left)) move.X -= 1;
            if (input.GetKey(Key.W) || input.GetKey(Key.Up)) move.Y += 1;
            if (input.GetKey(Key.S) || input.GetKey(Key.Down)) move.Y -= 1;
            if (Pad is { IsActive: true }) move += (Pad.FocusPoint - Pad.StartPoint) / (DragForFullSpeed * Engine.Screen.Height / 2688f);
            if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
            if (move == Vector2.Zero) return;
            var direction = new Vector3(move.X, 0, move.Y);
            Transform.Position += direction * Speed * Time.DeltaTime;
            Transform.Rotation = Rotations.LookRotation(direction);
        }
    }
}
