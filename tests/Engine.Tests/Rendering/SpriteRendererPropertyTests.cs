/*
 * Checks that the float set by the flash property's name and the Flash property are one value,
 * readable and writable from both sides, while other names keep their own values.
 */
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Engine.Tests.Rendering;

public class SpriteRendererPropertyTests
{
    // the battle sets the hit flash by its material name; the painter reads only the field
    [Fact]
    public void The_flash_set_by_name_is_the_field_the_painter_reads_and_other_values_stay_apart()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("unit").AddComponent<SpriteRenderer>();
        r.SetFloat("_Glow", 0.25f);
        r.SetFloat(SpriteRenderer.FlashProperty, 0.6f);
        Assert.Equal(0.6f, r.Flash);
        Assert.Equal(0.25f, r.GetFloat("_Glow"));

        r.Flash = 0.1f;
        Assert.Equal(0.1f, r.GetFloat("_FlashAmount"));
        r.SetFloat("_FlashAmount", 0f);
        Assert.Equal(0f, r.Flash);
        Assert.Equal(0.25f, r.GetFloat("_Glow"));
        // A name that was never set answers the caller's default.
        Assert.Equal(-1f, r.GetFloat("_Missing", -1f));
    }
}
