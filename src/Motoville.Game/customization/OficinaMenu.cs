/*
 * Fills the workshop's list panel with entries made from templates, showing either the bike's
 * categories or the parts of one category. GetCategorias and GetPieces both empty the panel first
 * and then rebuild it, so Contents holds the entries of one list at a time. onPieces records which
 * list is up, and OficinaSystem reads it to decide whether going back returns to the categories or
 * leaves the workshop. Each part entry hands its PieceHolder the part, index and category; the
 * holder calls back into MarkFitted once its part is fitted.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;

namespace Motoville.Game.customization;

/// <summary>The workshop screen's list: the bike's categories, or the parts of one category.</summary>
public sealed class OficinaMenu : Behaviour
{
    private static readonly InstanceStatic<OficinaMenu> InstanceSlot = new();

    public SpawnTemplate? categoriaTemplate;
    public SpawnTemplate? PieceTemplate;
    public Transform? ContentsPanel;
    public GameObject? ColorSelector;
    public bool onPieces;
    public List<GameObject> Contents = new();
    public mecanica? player;

    /// <summary>The heading over the list: what the list shows.</summary>
    public TextLabel? heading;

    public static OficinaMenu? Instance => InstanceSlot.Value;

    protected override void OnAwake()
    {
        if (Instance is null) InstanceSlot.Value = this;
    }

    protected override void OnStart()
    {
        player = mecanica.Owner;
        GetCategorias();
    }

    public void GetCategorias()
    {
        Clear();
        // Looks the owner up again on each rebuild, since the local bike may not have been set
        // when OnStart ran; without an owner, the bike found earlier serves while it is alive.
        player = mecanica.Owner ?? player.Alive();
        if (player is not null && categoriaTemplate is not null)
            foreach (var category in player.categories)
            {
                if (category.Alive() is null) continue;
                var entry = Entry(categoriaTemplate);
                // Entry has already added the object to Contents, so Count - 1 is its own
                // position: the first gets 0. Skipped categories leave no gap in the numbers.
                entry.Name = categoriaTemplate.Name + " " + (Contents.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Label(entry, Texts.Get(Context, category.categoryName));
                Picture(entry, category.ActivePiece?.pieceImg);
                var holder = entry.GetComponentInChildren<CategoryHolder>(true);
                if (holder is not null) holder.Category = category;
            }
        onPieces = false;
        // The paint controls belong to a picked part, so they go away with the part list;
        // PieceHolder.SetPiece brings them back for a part that has colours.
        ColorSelector.Alive()?.SetActive(false);
        if (heading is not null) heading.Text = Texts.Get(Context, TextKeys.WorkshopCategories);
    }

    public void GetPieces(Category c)
    {
        ArgumentNullException.ThrowIfNull(c);
        Clear();
        if (PieceTemplate is not null)
            for (int i = 0; i < c.pieces.Count; i++)
            {
                var piece = c.pieces[i];
                if (piece.Alive() is null) continue;
                var entry = Entry(PieceTemplate);
                entry.Name = PieceTemplate.Name + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Label(entry, Texts.Get(Context, piece.pieceName));
                Picture(entry, piece.pieceImg);
                var holder = entry.GetComponentInChildren<PieceHolder>(true);
                if (holder is not null)
                {
                    holder.piece = piece;
                    // Must be the position in c.pieces, not in the visible list, because SetPiece
                    // writes it to the category's active value. If part 1 of 0 to 2 is gone, the
                    // entries carry 0 and 2.
                    holder.index = i;
                    holder.thisCategory = c;
                }
                Highlight(entry, i == c.active.Value);
            }
        onPieces = true;
        if (heading is not null) heading.Text = Texts.Get(Context, c.categoryName) + "  ·  " + Texts.Get(Context, TextKeys.WorkshopPieces);
    }

    /// <summary>Marks the entry of the part just fitted.</summary>
    public void MarkFitted(PieceHolder fitted)
    {
        foreach (var entry in Contents)
            if (entry.Alive() is { } e) Highlight(e, e.GetComponentInChildren<PieceHolder>(true) == fitted);
    }

    private void Clear()
    {
        foreach (var entry in Contents) if (entry.Alive() is { } e) GameObject.Destroy(e);
        Contents.Clear();
    }

    private GameObject Entry(SpawnTemplate template)
    {
        var entry = Context.Instantiate(template);
        if (ContentsPanel is not null) entry.Transform.SetParent(ContentsPanel, false);
        Contents.Add(entry);
        return entry;
    }

    private static void Label(GameObject entry, string text)
    {
        var label = entry.GetComponentInChildren<TextLabel>(true);
        if (label is not null) label.Text = text;
    }

    private static void Picture(GameObject entry, Engine.Graphics.Texture? picture)
    {
        // The picture is expected on the entry's second child; a template with fewer than two
        // children, or no Image there, goes without one.
        if (entry.Transform.ChildCount < 2) return;
        var image = entry.Transform.GetChild(1).GameObject.GetComponent<Image>();
        if (image is null) return;
        image.Texture = picture;
        image.Enabled = picture is not null;
    }

    private static void Highlight(GameObject entry, bool on)
    {
        var bg = entry.GetComponent<Image>();
        if (bg is not null) bg.OutlineColor = on ? UiTheme.Accent : UiTheme.Outline;
    }
}
