using Dumbwaiter.Engine;
using Dumbwaiter.Services;

namespace Morla.Core;

/// <summary>Destroys its object at start unless the app is a development build.</summary>
public class DebugOnlyObject : Component
{
    protected override void Start()
    {
        if (!Application.IsDebugBuild)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
