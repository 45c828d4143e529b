/*
 * Lists recipe cards and routes a tap on one to crafting or to a preview. Show hands the opener's
 * values to Open, which draws the list for the first time; Start wires the buttons. Render is the
 * one path to the screen: it reads selectRecipes and sortItem, stores the arranged result in
 * Shown, and has the scroller call RenderRow for its rows. Sorting, clearing a new mark and a
 * finished craft all end in another Render, so state must be changed before calling it.
 */
using System.Numerics;
using Farhollow.Game.Scenes.Cards;
using Farhollow.Game.Scenes.Common;
using Farhollow.Game.Scenes.Common.Dialogs;
using Farhollow.Game.UI;
using Farhollow.Game.UI.Extensions;

namespace Farhollow.Game.Scenes.Village;

/// <summary>
/// Recipes grouped under level headers, filtered by what they make. A recipe the craft building
/// has reached opens the craft dialog; one above it offers a preview of the card it makes.
/// </summary>
public sealed class RecipeListDialog : Dialog
{
    public const string Reference = "Building/RecipeListDialog";

    public ScrollerWithHeader scrollView = null!;
    public Button sortButton = null!, closeButton2 = null!;
    public Text emptyText = null!;

    /// <summary>
    /// Null means all owned recipes, looked up afresh at each Render; an empty list is kept as a
    /// real selection and shows the empty text. The caller's list is held, not copied.
    /// </summary>
    public List<CardRecipe>? selectRecipes;
    public Action? closeCallback;
    public RecipeList.MadeKind sortItem = RecipeList.MadeKind.None;

    /// <summary>The recipes of the last render, in their order (tests).</summary>
    public List<CardRecipe> Shown { get; private set; } = new();

    public static string Key => UILayouts.DialogKey(Reference);

    public static void Show(List<CardRecipe>? recipes, bool isUseSort, Action? closeCallback) =>
        Show<RecipeListDialog>(Reference, false, dialog => dialog.Open(recipes, isUseSort, closeCallback), null, false);

    /// <summary>The opener's values: the sort button, the selection, the close callback.</summary>
    public void Open(List<CardRecipe>? recipes, bool isUseSort, Action? closeCallback)
    {
        // Only ever hides: Start applies its own test on the owned count, so the button stays
        // visible only if neither place turns it off.
        if (!isUseSort) sortButton.node.SetActive(false);
        selectRecipes = recipes;
        Render();
        this.closeCallback = closeCallback;
    }

    /// <summary>
    /// Fills the four null! fields, which the other methods use without a check.
    /// </summary>
    public static UINode BuildLayout()
    {
        var dialog = new RecipeListDialog();
        var root = DialogLayout.Build(dialog, new Vector2(530, 800));
        var holder = VillageLayouts.ListFrame(dialog, new Vector2(530, 800), "RecipeListTitle", out dialog.emptyText, out dialog.closeButton2, 130);
        dialog.scrollView = ScrollerWithHeader.Build(holder, "Scroller", 0, 0, 0, 0);
        dialog.sortButton = DialogLayout.AddButton(dialog.framePanel!, "SortButton", VillageTexts.Button("Sort"), new Vector2(-130, -350), new Vector2(200, 64), 24);
        return root;
    }

    public override void Start()
    {
        base.Start();
        closeButton2.OnClickWithNgDouble(node, Close);
        sortButton.OnClickWithNgDouble(node, TapSort);
        var owned = DataCenter.data?.GetCards<CardRecipe>().Count ?? 0;
        if (!RecipeList.ShowsSortButton(true, owned)) sortButton.node.SetActive(false);
    }

    public void Render()
    {
        var source = selectRecipes ?? DataCenter.data?.GetCards<CardRecipe>() ?? new List<CardRecipe>();
        Shown = RecipeList.Arrange(source, sortItem);
        emptyText.node.SetActive(Shown.Count == 0);
        scrollView.Render(Shown.Cast<Card>().ToList(), HeaderCellView.Height, CardParts.Height, RenderRow);
        if (DataCenter.data?.isShowRareTitle == true) Help.Show(HelpBit.RareRecipe);
    }

    private void RenderRow(int rowIndex, List<ScrollerWithHeaderData> items, UINode view)
    {
        // The first item decides the row type, so a header has to come first in its row.
        if (items.Count > 0 && items[0].kind == ScrollerWithHeaderData.Kind.Header)
        {
            view.GetComponent<HeaderCellView>()?.Render(string.Format("Lv. {0}", items[0].headerLevel));
            return;
        }
        var cards = items.Where(i => i.data != null).Select(i => i.data!).ToList();
        // The second argument is the row index times the cells per row: row 2 with 4 cells passes
        // 8.
        view.GetComponent<CardListCellView>()?.SetData(cards, rowIndex * scrollView.numberOfCellsPerRow, c => { if (c is CardRecipe r) TapRecipe(r); });
    }

    /// <summary>A tap on a recipe: the craft dialog, or below the craft level the offer of a preview.</summary>
    public void TapRecipe(CardRecipe recipe)
    {
        if (!recipe.IsEnoughLevel())
        {
            Shell.Confirm.Show(LayoutTexts.Get(Reference, "NotEnoughBuildingLevel"), () => _ = Preview(recipe), 0);
            return;
        }
        // Render goes along as the craft callback, so the list is redrawn after each card made
        // while the craft dialog stays open.
        CreateRecipeDialog.Show(recipe, Render);
        ClearNew(recipe);
    }

    private async Task Preview(CardRecipe recipe)
    {
        await VillageLayouts.ShowPreview(recipe).OnMainThread();
        ClearNew(recipe);
    }

    /// <summary>
    /// A recipe that isn't new returns early, sparing a save and a redraw. Preview gets here after
    /// an await, when the list may be gone: the cleared flag is still saved, and only the redraw is
    /// skipped.
    /// </summary>
    private void ClearNew(CardRecipe recipe)
    {
        if (!recipe.newFlg) return;
        recipe.newFlg = false;
        recipe.Save();
        if (!node.destroyed) Render();
    }

    public void TapSort()
    {
        var kinds = Enum.GetValues<RecipeList.MadeKind>();
        SelectMessageDialog.Show(LayoutTexts.Get(Reference, "SelectSortItem"),
            kinds.Select(k => LayoutTexts.Get(Reference, k.ToString())).ToList(),
            index =>
            {
                // An index outside the list leaves the current sort as it was.
                if (index < 0 || index >= kinds.Length || node.destroyed) return;
                sortItem = kinds[index];
                Render();
            });
    }

    public override void AfterClose()
    {
        closeCallback?.Invoke();
        FooterPanel.ShowHelpObserver.Publish(true);
        base.AfterClose();
    }
}
