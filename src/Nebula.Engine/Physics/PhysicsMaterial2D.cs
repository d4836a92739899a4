namespace Nebula.Engine;

/// <summary>Bounciness and friction of a solid surface.</summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D(string name = "Material", float bounciness = 0f, float friction = 0.4f)
    {
        this.name = name;
        this.bounciness = bounciness;
        this.friction = friction;
    }

    public string name { get; set; }
    /// <summary>0: no bounce; 1: keeps all speed along the normal.</summary>
    public float bounciness { get; set; }
    public float friction { get; set; }
}
