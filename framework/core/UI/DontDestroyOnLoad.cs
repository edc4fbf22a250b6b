using Dumbwaiter.Engine;

namespace Morla.Core.UI;

/// <summary>Keeps its object alive across scene loads from the moment it starts.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);
}
