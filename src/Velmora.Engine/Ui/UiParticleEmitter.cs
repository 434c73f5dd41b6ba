using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// A burst of small interface pictures played on demand: each <see cref="Play"/> sends <see cref="count"/> particles
/// from the emitter's centre outwards in random directions; they slow, shrink and fade over their lifetime, then hide.
/// The particles are children of the emitter, made on the first play and reused.
/// </summary>
public sealed class UiParticleEmitter : UiBehaviour
{
    /// <summary>Particles per burst.</summary>
    public int count = 18;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 0.9f;

    /// <summary>Start speed range, in canvas units per second.</summary>
    public float minSpeed = 120f, maxSpeed = 320f;

    /// <summary>Side of a particle at its birth, in canvas units.</summary>
    public float size = 14f;

    public Color color = Color.White;

    /// <summary>The particles' picture; a plain square when none.</summary>
    public Sprite? sprite;

    private readonly List<Particle> particles = [];

    /// <summary>Particles still moving.</summary>
    public int AliveCount => particles.Count(p => p.Age < lifetime && p.Image.SceneObject.ActiveSelf);

    /// <summary>Starts a burst; particles of an earlier one start again.</summary>
    public void Play()
    {
        while (particles.Count < count)
        {
            var rect = UiFactory.Child(Transform, "Particle" + particles.Count);
            rect.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
            var image = rect.SceneObject.AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.RaycastTarget = false;
            });
            particles.Add(new Particle(image));
        }
        foreach (var particle in particles)
        {
            var angle = RandomRange.Float(0f, MathF.Tau);
            particle.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * RandomRange.Float(minSpeed, maxSpeed);
            particle.Age = 0f;
            particle.Image.RectTransform.AnchoredPosition = Vector2.Zero;
            particle.Image.RectTransform.SizeDelta = new Vector2(size);
            particle.Image.Color = color;
            particle.Image.SceneObject.SetActive(true);
        }
    }

    /// <summary>Hides every particle at once.</summary>
    public void Stop()
    {
        foreach (var particle in particles)
        {
            particle.Image.SceneObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var delta = Time.DeltaTime;
        foreach (var particle in particles)
        {
            if (!particle.Image.SceneObject.ActiveSelf)
            {
                continue;
            }
            particle.Age += delta;
            if (particle.Age >= lifetime)
            {
                particle.Image.SceneObject.SetActive(false);
                continue;
            }
            // Quadratic slow-down: fast at the burst, nearly still as it fades.
            var left = 1f - (particle.Age / lifetime);
            var rect = particle.Image.RectTransform;
            rect.AnchoredPosition += particle.Velocity * (left * delta);
            rect.SizeDelta = new Vector2(size * (0.4f + (0.6f * left)));
            particle.Image.Color = color with { A = color.A * left };
        }
    }

    protected override void OnDisable() => Stop();

    private sealed class Particle(Image image)
    {
        public Image Image { get; } = image;

        public Vector2 Velocity { get; set; }

        public float Age { get; set; }
    }
}
