/*
 * Shows the player's payouts by requesting them through APIManager and handing the reply to a list
 * view that pulls its rows from here. Start wires the list's cell factory and data source before
 * it sends the request; later openings only send the request again. Each reply replaces the rows
 * in mDataSource, and the list reads them back through its data source methods.
 */
using Lumbo.Engine;
using Lumbo.Engine.UI;
using Lumbo.Game.App;
using Lumbo.Game.Net;

namespace Lumbo.Game.Features.CashOut;

/// <summary>"panel_redeem_history": the player's payouts on a list view with reusable cells.</summary>
public sealed class CashHistoryController : UIPanelBase, IListViewDataSource
{
    public const float RowHeightUnits = 163f;

    public ListView? mTableView;

    /// <summary>Makes a new row cell.</summary>
    public Func<GameObject>? mItem;

    public GameObject? mNoRecord;
    public Button? mbtnBack;
    public readonly List<CashHistoryItem> mDataSource = new();

    protected override void Start()
    {
        base.Start();
        mbtnBack?.OnClick.AddListener(HideSelf);
        if (mTableView != null && mItem != null)
        {
            // CellForRow dequeues by this same identifier, so the two must stay equal.
            mTableView.RegisterCell(CashHistoryItemController.Identifier, mItem);
            mTableView.DataSource = this;
        }

        Request();
    }

    public override void OnOpenUI(object[] objs)
    {
        // The first opening asks from Start, once the list is wired.
        if (mTableView?.DataSource != null)
        {
            Request();
        }
    }

    private void Request() => APIManager.Shared().GetCashHistory().AddSuccessedHandler(OnHistory);

    internal void OnHistory(System.Text.Json.Nodes.JsonNode? data)
    {
        // Emptied before the type check, so a null or non-array reply ends with no rows and the
        // empty note showing.
        mDataSource.Clear();
        if (data is System.Text.Json.Nodes.JsonArray list)
        {
            foreach (var element in list)
            {
                // An element that converts to null is skipped, so row numbers follow mDataSource
                // and not the reply.
                if (GameTool.JsonToObject<CashHistoryItem>(element?.ToJsonString(JsonReading.Options)) is { } item)
                {
                    mDataSource.Add(item);
                }
            }
        }

        mTableView?.ReloadData();
        mNoRecord?.SetActive(mDataSource.Count == 0);
    }

    public int NumberOfRows(ListView list) => mDataSource.Count;

    public float RowHeight(ListView list, int row) => RowHeightUnits;

    public GameObject CellForRow(ListView list, int row)
    {
        var cell = list.DequeueReusableCell(CashHistoryItemController.Identifier);
        cell.GetComponent<CashHistoryItemController>()?.Fill(mDataSource[row]);
        return cell;
    }
}
