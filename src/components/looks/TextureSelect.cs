using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Tivora.MobileComponents;

/// <summary>A named list of textures chosen by the player or the host; see <see cref="NamedItemSelect{TItem, TEvent}"/>. Lifecycle and threading as there.</summary>
public class TextureSelect : NamedItemSelect<Texture, TextureSelect.TextureEvent>
{
    public sealed class TextureEvent : EventList<Texture>
    {
    }

    public List<Texture?> Textures = [];

    protected override IReadOnlyList<Texture?> Items => Textures;

    protected override string LogName => "TextureSelect";

    protected override string NotFoundError(string name) => "TextureSelect: Texture.name=" + name + " not found!";

    protected override string ItemName(Texture item) => item.Name;
}
