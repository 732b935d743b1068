using Keykeepers.Game.Core;
using Keykeepers.Platform.Rendering;

namespace Keykeepers.Game.Presentation;

/// <summary>A random nickname and avatar for a simulated opponent, drawn from the engine's random source.</summary>
public class FakePlayerTools : VelBehaviour
{
    public List<Sprite> _avatar = new();

    public List<string> _pseudo =
    [
        "Poltergeisha", "Fuguru", "Classhopper", "Cobrag", "Cyborg", "Ghost", "Stomper", "Tiger", "Kitten", "Panther",
        "Eggcecutioner", "Lockroach", "Porcupint", "Tourtoise", "Fawn", "Cake", "Mantis", "Coyote", "Stomper", "Pegasus",
        "Yetea", "Consoldier", "Dinomite", "StingrayCharles", "Salamander", "Reindeer", "Fly", "Hummingbird", "Trooper", "Plum",
        "Cicadaemon", "Bearry", "Jaguwar", "Cowhale", "Mango", "Gnoll", "Pigeon", "Pear", "Smile", "Muppet",
        "Dimwitch", "Vulturret", "Enchantra", "Pionearly", "Elephant", "Smile", "Donkey", "Mule", "Wombat", "Ocelot",
        "Pixelf", "Boohooligan", "Impaladin", "Leprecocoa", "Drake", "Baby", "Avocado", "Swan", "Jellyfish", "Dutchess",
        "Delhiminate", "SwallowRider", "Pyrobot", "Pelgriminal", "Turkey", "Boomer", "Sheep", "Seal", "Grasshopper", "Roach",
        "Stinkbuggy", "Civillain", "Grampaladin", "Walruse", "Lady", "Raspberry", "Owl", "Leopard", "Mermaid", "Giant",
        "Croccultist", "Magmaster", "Flaminghost", "Rabbyte", "Butterfly", "Sailor", "Juvenile", "Coconut", "Macaw", "Merman",
    ];

    /// <summary>A nickname drawn uniformly; "" with a warning when the list is empty.</summary>
    public string GetRandomPseudo()
    {
        if (_pseudo.Count > 0) return _pseudo[Engine.Random.Range(0, _pseudo.Count)];
        Engine.Log.Warning("[FakePlayerTools] no nickname to draw from");
        return "";
    }

    /// <summary>An avatar drawn uniformly; none, with a warning, when there is no avatar.</summary>
    public Sprite? GetRandomAvatar()
    {
        if (_avatar.Count > 0) return _avatar[Engine.Random.Range(0, _avatar.Count)];
        Engine.Log.Warning("[FakePlayerTools] no avatar to draw from");
        return null;
    }
}
