namespace Engine.Particles;

/// <summary>Where particles are born, in the emitter's local space, and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, moving in a random direction within the arc.</summary>
    Point,

    /// <summary>Inside a disc sector of <see cref="ParticleSystem.ShapeRadius"/> and <see cref="ParticleSystem.ShapeArc"/> (or on its rim), moving outwards.</summary>
    Circle,

    /// <summary>Inside a rectangle of <see cref="ParticleSystem.ShapeSize"/> centred on the origin, moving along local +y.</summary>
    Box,

    /// <summary>On the segment from (−radius, 0) to (radius, 0), moving along local +y.</summary>
    Edge,

    /// <summary>On the closed outline through <see cref="ParticleSystem.ShapePoints"/>, moving outwards from it.</summary>
    Polygon,
}
