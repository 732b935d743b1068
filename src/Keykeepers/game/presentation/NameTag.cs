using Keykeepers.Game.Core;
using Keykeepers.Platform.Ui;

namespace Keykeepers.Game.Presentation;

/// <summary>The nickname shown above a unit, drawn once from the scene's nickname table when the unit starts.</summary>
public class NameTag : VelBehaviour
{
    public Text? label;

    public string Pseudo { get; private set; } = "";

    protected override void Start()
    {
        var names = Engine.FindObjectOfType<FakePlayerTools>();
        Pseudo = names?.GetRandomPseudo() ?? "";
        if (label != null) label.Value = Pseudo;
        label?.SceneObject.Transform.Parent?.SceneObject.SetActive(Pseudo.Length > 0);
    }
}
