using Velkin.Game.Run;

namespace Velkin.Game.Road;

/// <summary>The title-screen road loop's vehicle, which the run controller gives it.</summary>
public partial class IntroController : Behaviour
{
    /// <summary>The vehicle standing on the loop; nothing moves while it is null.</summary>
    public Vehicle? vehicle;
}
