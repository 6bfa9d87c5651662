/// <summary>A global-namespace component, as every game component is, sharing its name with a namespaced one.</summary>
public sealed class ShadowProbe : BlastArena.Engine.Scenes.Component;

namespace BlastArena.Engine.Tests.Content.Twins
{
    /// <summary>Shares its simple name with another component, so content must write its full name.</summary>
    public sealed class TwinProbe : Component
    {
        public int side = 1;
    }
}

namespace BlastArena.Engine.Tests.Content.OtherTwins
{
    public sealed class TwinProbe : Component;
}

namespace BlastArena.Engine.Tests.Content
{
    public sealed class ShadowProbe : Component
    {
        public int side = 1;
    }
}
