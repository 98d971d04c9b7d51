using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Tivora.MobileComponents;

/// <summary>A named list of materials chosen by the player or the host; see <see cref="NamedItemSelect{TItem, TEvent}"/>. Lifecycle and threading as there.</summary>
public class MaterialSelect : NamedItemSelect<Material, MaterialSelect.MaterialEvent>
{
    public sealed class MaterialEvent : EventList<Material>
    {
    }

    public List<Material?> Materials = [];

    protected override IReadOnlyList<Material?> Items => Materials;

    protected override string LogName => "MaterialSelect";

    protected override string NotFoundError(string name) => "MaterialSelect: Material with name=" + name + " not found!";

    protected override string ItemName(Material item) => item.Name;

    protected override void LogBeforeSend(Material item) => Log("MaterialSelect Select=" + item.Name + " - Send " + Key + "=" + item.Name);
}
