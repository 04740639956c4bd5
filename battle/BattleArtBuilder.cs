/*
 * Assembles scene object trees in code and wraps each in a Template: a name plus a delegate that
 * builds the tree and returns its root. The builders lean on two helpers: Sprite adds a child with
 * a still picture, Burst a child with a one-shot particle system that starts inactive. Several
 * builders then hand the children to the root's component, often through dictionaries keyed by
 * enum values. Sorting orders form one scale across the templates, from 290 for a blocker's shadow
 * to 1901 for a health bar's fill, so changing one can change what covers what elsewhere.
 */
using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Effects;
using _Core.Game.UI;
using _Core.General;
using Gatehold.Engine;
using Gatehold.Engine.Physics;

namespace _Core.Game;

/// <summary>The templates the battle copies: the unit, its effects and the level's scenery.</summary>
public static class BattleArtBuilder
{
    /// <summary>
    /// Each Name must be spelled exactly like a member of MeleeEffectType, RangedEffectType and
    /// DieEffectType: the builders pass it to Enum.Parse, which is case-sensitive here and throws
    /// on an unknown name. A new row therefore needs a member in all three. Light and Mid are
    /// colour names for Pal.
    /// </summary>
    private static readonly (string Name, string Light, string Mid)[] Looks =
    {
        ("Red", "redLight", "red"),
        ("Orange", "orangeLight", "orange"),
        ("Yellow", "goldLight", "gold"),
        ("Blue", "blueLight", "blue"),
        ("Green", "greenLight", "green"),
        ("Purple", "gemLight", "gem"),
    };

    private static Color Pal(string name) => SceneArt.Colour(name, Color.White);

    /// <summary>
    /// Returns the renderer so callers can tint it, rescale it or keep a reference. Unlike Burst,
    /// it does not deactivate the new object.
    /// </summary>
    private static SpriteRenderer Sprite(Transform parent, string name, string sprite, Vector2 at, float scale, int order)
    {
        var r = new SceneObject(name, parent: parent).AddComponent<SpriteRenderer>();
        // An unknown sprite name does not fail here: the sprite stays null and WorldPainter skips
        // the renderer, so a misspelling shows up only as a missing picture.
        r.Sprite = Sprites.TryGet(sprite, out var s) ? s : null;
        r.Transform.LocalPosition = new Vector3(at, 0);
        r.Transform.LocalScale = new Vector3(scale, scale, 1);
        r.SortingOrder = order;
        return r;
    }

    public static Template UnitTemplate() => new("Unit", () =>
    {
        var root = new SceneObject("Unit", new UnitTransform());
        root.Layer = PhysicsLayers.NameToLayer(Unit.LayerName);
        var unit = root.AddComponent<Unit>();
        var body = root.AddComponent<CircleCollider2D>();
        body.Radius = 0.3f;

        Sprite(root.Transform, "Shadow", "shadow_blob", new Vector2(0, -0.02f), 0.75f, 900);
        unit.SpriteRenderer = Sprite(root.Transform, "Body", "enemy", Vector2.Zero, 0.8f, 1000);

        var barObject = new SceneObject("HealthBar", parent: root.Transform);
        barObject.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        var back = Sprite(barObject.Transform, "Back", "unit_bar_back", Vector2.Zero, 1f, 1900);
        back.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        // One order above the back, 1901 over 1900; with equal orders, the order of enabling would
        // decide which is on top.
        var fill = Sprite(barObject.Transform, "Fill", "unit_bar_fill", Vector2.Zero, 1f, 1901);
        var bar = barObject.AddComponent<WorldBar>();
        bar.Fill = fill;
        bar.Width = 0.64f;
        unit.healthBar = bar;

        // A child of its own lets the hitbox have its own layer and be switched separately: it
        // starts inactive while the body collider on the root is left alone. Its radius of 0.45
        // reaches past the body's 0.3.
        var hitboxObject = new SceneObject("Hitbox", parent: root.Transform);
        hitboxObject.Layer = PhysicsLayers.NameToLayer(Unit.HitboxLayerName);
        var hitbox = hitboxObject.AddComponent<CircleCollider2D>();
        hitbox.Radius = 0.45f;
        hitbox.IsTrigger = true;
        hitboxObject.AddComponent<DashHitbox>().Unit = unit;
        hitboxObject.SetActive(false);
        unit.DamageCollider = hitbox;

        var trail = new SceneObject("Trail", parent: root.Transform).AddComponent<ParticleSystem>();
        trail.SpriteName = "particle_soft";
        trail.SimulationSpace = ParticleSpace.World;
        trail.RateOverTime = 30;
        trail.StartLifetime = FloatRange.Between(0.2f, 0.35f);
        trail.StartSpeed = 0f;
        trail.StartSize = FloatRange.Between(0.25f, 0.4f);
        trail.StartColor = Pal("skyLight").WithAlpha(0.7f);
        trail.ColorOverLifetime = new Gradient((0f, Color.White), (1f, Color.White.WithAlpha(0f)));
        // Between the shadow at 900 and the body at 1000, so the trail covers the shadow but
        // passes behind the unit.
        trail.SortingOrder = 950;
        trail.Reserve();
        trail.SceneObject.SetActive(false);
        unit.trails[TrailType.Dash] = trail.SceneObject;
        return root;
    });

    /// <summary>
    /// Speed, size and life are upper ends, and life is also the system's duration. The melee
    /// call's 2.2, 0.32 and 0.3 give speeds of 1.1 to 2.2, sizes of 0.192 to 0.32 and lifetimes of
    /// 0.18 to 0.3.
    /// </summary>
    private static ParticleSystem Burst(Transform parent, string name, string sprite, Color a, Color b, int count, float speed, float size, float life, int order)
    {
        var fx = new SceneObject(name, parent: parent).AddComponent<ParticleSystem>();
        fx.SpriteName = sprite;
        fx.Looping = false;
        fx.PlayOnAwake = true;
        fx.Duration = life;
        // With no steady rate, the burst at time 0 is the only emission: count particles at once.
        fx.RateOverTime = 0;
        fx.AddBurst(0f, count);
        fx.Shape = ParticleShape.Circle;
        fx.ShapeRadius = 0.1f;
        fx.SimulationSpace = ParticleSpace.World;
        fx.StartLifetime = FloatRange.Between(life * 0.6f, life);
        fx.StartSpeed = FloatRange.Between(speed * 0.5f, speed);
        fx.StartSize = FloatRange.Between(size * 0.6f, size);
        fx.RotationSpeed = FloatRange.Between(-200f, 200f);
        fx.StartColor = ColorRange.Between(a, b);
        fx.ColorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        fx.SortingOrder = order;
        // made with the copy, so a pooled effect's first play allocates nothing mid-battle
        fx.Reserve();
        // Builders that store the effect in a dictionary leave it inactive; the explosion and heal
        // builders pass their component no reference, so they activate the object themselves.
        fx.SceneObject.SetActive(false);
        return fx;
    }

    public static Template MeleeEffectTemplate() => new("ATKMeleeEffect", () =>
    {
        var root = new SceneObject("ATKMeleeEffect");
        var effect = root.AddComponent<ATKMeleeEffect>();
        foreach (var (name, light, mid) in Looks)
        {
            var look = Burst(root.Transform, name, "spark", Pal(light), Color.White, 6, 2.2f, 0.32f, 0.3f, 1700);
            effect.effects[Enum.Parse<MeleeEffectType>(name)] = look.SceneObject;
        }
        return root;
    });

    public static Template RangedEffectTemplate() => new("ATKRangedEffect", () =>
    {
        var root = new SceneObject("ATKRangedEffect");
        var effect = root.AddComponent<ATKRangedEffect>();
        foreach (var (name, light, mid) in Looks)
        {
            var shot = Sprite(root.Transform, name + " Shot", "unit_shot", Vector2.Zero, 0.5f, 1650);
            shot.Color = Pal(light);
            // Needed because Sprite leaves its object on; the impact below already comes inactive
            // from Burst.
            shot.SceneObject.SetActive(false);
            var impact = Burst(root.Transform, name + " Impact", "spark", Pal(light), Pal(mid), 5, 1.6f, 0.26f, 0.25f, 1700);
            // The projectile is kept as a scene object but the impact as its particle system,
            // unlike the melee and die effects, which keep scene objects.
            effect.effects[Enum.Parse<RangedEffectType>(name)] = new ATKRangedEffect.Effect { Projectile = shot.SceneObject, Impact = impact };
        }
        return root;
    });

    public static Template SpawnEffectTemplate() => new("SpawnEffect", () =>
    {
        var root = new SceneObject("SpawnEffect");
        var effect = root.AddComponent<SpawnEffect>();
        effect.effects[SpawnEffect.Type.Ally] = Burst(root.Transform, "Ally", "particle_soft", Pal("skyLight"), Color.White, 10, 1.4f, 0.5f, 0.45f, 1500).SceneObject;
        effect.effects[SpawnEffect.Type.Enemy] = Burst(root.Transform, "Enemy", "particle_soft", Pal("enemyLight"), Pal("gemLight"), 10, 1.4f, 0.5f, 0.45f, 1500).SceneObject;
        return root;
    });

    public static Template DieEffectTemplate() => new("UnitDieEffect", () =>
    {
        var root = new SceneObject("UnitDieEffect");
        var effect = root.AddComponent<UnitDieEffect>();
        foreach (var (name, light, mid) in Looks)
        {
            var look = Burst(root.Transform, name, "particle_soft", Pal(light), Pal("greyLight"), 12, 2.0f, 0.55f, 0.55f, 1600);
            look.Gravity = new Vector2(0, 1.5f);
            effect.effects[Enum.Parse<DieEffectType>(name)] = look.SceneObject;
        }
        return root;
    });

    public static Template ExplosionEffectTemplate() => new("UnitExplosionEffect", () =>
    {
        var root = new SceneObject("UnitExplosionEffect");
        root.AddComponent<UnitExplosionEffect>();
        var flash = Burst(root.Transform, "Blast", "particle_soft", Pal("orangeLight"), Pal("goldLight"), 18, 4.0f, 0.9f, 0.5f, 1750);
        flash.SceneObject.SetActive(true);
        // Slower and longer-lived than the blast (speed 1.5 against 4, life 0.8 against 0.5) and
        // one step behind it at 1740, so smoke remains once the flash is gone.
        var smoke = Burst(root.Transform, "Smoke", "particle_soft", Pal("greyLight"), Pal("grey"), 10, 1.5f, 0.9f, 0.8f, 1740);
        smoke.SceneObject.SetActive(true);
        return root;
    });

    public static Template HealEffectTemplate() => new("GateHeal", () =>
    {
        var root = new SceneObject("GateHeal");
        var fx = Burst(root.Transform, "Sparkles", "spark", Pal("greenLight"), Color.White, 24, 2.5f, 0.4f, 0.9f, 1800);
        fx.Shape = ParticleShape.Circle;
        // Replaces the 0.1 that Burst sets, spreading the sparkles over a wide circle instead of a
        // point.
        fx.ShapeRadius = 1.5f;
        fx.SceneObject.SetActive(true);
        return root;
    });

    /// <summary>The scenery levels may name: blockers that walking units step around.</summary>
    public static IEnumerable<Template> LevelTemplates()
    {
        // Runs lazily: a template is made as the caller reaches it, and enumerating again makes
        // new ones.
        foreach (var piece in LevelScenery.All) yield return Blocker(piece.Name, piece.Sprite, piece.Radius, piece.At, piece.Away);
    }

    private static Template Blocker(string name, string sprite, float radius, Vector2 at, Vector2 away) => new(name, () =>
    {
        var root = new SceneObject(name);
        root.Transform.LocalPosition = new Vector3(at, 0f);
        root.Layer = PhysicsLayers.NameToLayer(Obstacle.LayerName);
        // The shadow's scale follows the collider, so a radius of 0.5 gives 1.2, while the art
        // stays at scale 1. Orders 290 and 300 keep scenery beneath the units' shadows at 900.
        Sprite(root.Transform, "Shadow", "shadow_blob", new Vector2(0, -0.1f), radius * 2.4f, 290);
        Sprite(root.Transform, "Art", sprite, Vector2.Zero, 1f, 300);
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        root.AddComponent<Obstacle>().awayPoint = away;
        return root;
    });
}
