using System.Collections;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Mechanics;
using Vantor.UI;

namespace Vantor.Managers
{
    /// <summary>
    /// The toy bar of the level: the pools each section's slots draw from, the roll of the bar, the toys
    /// the player placed with the bar buttons they came from, and the extra slots bought with coins.
    /// </summary>
    public partial class LevelManager
    {
        public const string PlayerPoolId = nameof(Reserved_Pools.Player);
        public const string DebugPoolId = "ALL";
        public const float NewSlotDelay = 0.7f;        // engine seconds before the next extra slot is offered

        public HashSet<string> PoolIds = new();
        public Dictionary<string, List<GameObject>> PoolTypes = new();
        /// <summary>The bar: one template per slot, extra slots appended; shared with the UI and the goals.</summary>
        public List<GameObject> _FinalToySelection = new();
        public Dictionary<IMechanic, ToySelectionUI> _PlacedToys = new();
        public List<IMechanic> _InteractedToys = new();
        public int _CurrentSafetySlotsPurchased;
        public int _MaxDisplaySafetyChoices = 8;

        public int PlacedToyCount => _PlacedToys.Count;

        // ---- pools and the bar ----

        /// <summary>Loads the current section's pools and the player's own, one after another, then says loading is complete.</summary>
        public IEnumerator GenerateToyPool()
        {
            PoolIds = DataManager.GetLevelPools(CurrentLevelData.Level_Key, CurrentSectionIndex);
            PoolIds.Add(PlayerPoolId);
            foreach (var id in PoolIds.ToList())
            {
                bool done = false;
                List<GameObject> loaded = null;
                StartCoroutine(DataManager.LoadMechanicPool(id, list => loaded = list, () => done = true));
                while (!done) yield return new WaitForEndOfFrame();
                PoolTypes[id] = loaded;
            }
            if (GameManager.Instance?.DEBUGMODE == true)
            {
                bool done = false;
                List<GameObject> everything = null;
                StartCoroutine(DataManager.LoadAllMechanics(list => everything = list, () => done = true));
                while (!done) yield return new WaitForEndOfFrame();
                PoolTypes[DebugPoolId] = everything;
            }
            _LoadingComplete = true;
        }

        /// <summary>Rolls the bar: each slot draws one toy from the candidates of its pools; an empty slot is left out.</summary>
        public void SetToySlots()
        {
            _FinalToySelection.Clear();
            int slots = CurrentLevelData?.NumberOfButtons ?? 0;
            for (int i = 0; i < slots; i++)
            {
                var candidates = CompilePools(i);
                if (candidates.Count == 0)
                {
                    Log.Error("No toy in pool at index: " + i);
                    continue;
                }
                _FinalToySelection.Add(candidates[GameRandom.Range(0, candidates.Count)]);
            }
        }

        /// <summary>The candidates of a slot (0-based): the lists of all its pools in row order, so a toy in two pools counts twice.</summary>
        public List<GameObject> CompilePools(int index)
        {
            var candidates = new List<GameObject>();
            foreach (var row in DataManager.GetSlotInfo(index + 1, CurrentLevelData.Level_Key, CurrentSectionIndex))
            {
                if (!PoolTypes.TryGetValue(row.Pool_Id, out var pool) || pool == null)
                {
                    Log.Error(string.Format("looking for  poolid {0}", row.Pool_Id));
                    continue;
                }
                candidates.AddRange(pool);
            }
            return candidates;
        }

        public void RerollSlots()
        {
            ResetToys();
            SetToySlots();
            if (GameUI != null)
            {
                GameUI.InitializeToySlots(_FinalToySelection, true);
                GameUI.ActivatePlayButton(false, false);
            }
            _ShowPlay = false;
            if (DEBUG_DontRequireAllPlacement)
            {
                _ShowPlay = true;
                GameUI?.ActivatePlayButton(true, false);
            }
        }

        public void AddNewToySlot(GameObject slotToAdd)
        {
            _FinalToySelection.Add(slotToAdd);
            GameUI?.AddNewToy(slotToAdd);
        }

        // ---- extra slots ----

        /// <summary>
        /// The toys an extra slot offers: the shuffled "Player" pool, cut down to the display's size. The
        /// pool's own list is shortened; it is loaded afresh for every section and after each purchase.
        /// </summary>
        public List<GameObject> GetSafetyPool()
        {
            if (!PoolTypes.TryGetValue(PlayerPoolId, out var pool) || pool == null)
            {
                Log.Error("No player pool");
                pool = new List<GameObject>();
            }
            if (GameManager.Instance?.DEBUGMODE == true && GameUI != null)
            {
                int skip = GameUI.DebugToyPage * _MaxDisplaySafetyChoices;
                if (skip >= pool.Count) GameUI.ResetDebugToysPage();
                else if (skip > 0) pool.RemoveRange(0, skip - 1);
            }
            while (pool.Count > _MaxDisplaySafetyChoices) pool.RemoveAt(pool.Count - 1);
            return pool;
        }

        /// <summary>A bought toy becomes a new slot; the next extra slot is offered shortly after while any remain.</summary>
        public void AddSlotFromSafety(GameObject slotToAdd)
        {
            _CurrentSafetySlotsPurchased++;
            AddNewToySlot(slotToAdd);
            if (CurrentGoal != null)
            {
                CurrentGoal.ResetGoal();
                CurrentGoal.OnGoalUpdated?.Invoke();
            }
            StartCoroutine(DataManager.LoadMechanicPool(PlayerPoolId, list => PoolTypes[PlayerPoolId] = list, null));
            if (GameUI == null) return;
            GameUI.DisablePurchaseSlot();
            if (_CurrentSafetySlotsPurchased < SafetySlotCosts.Length) StartCoroutine(DelayNewSlot());
            GameUI.UpdateCoinCount(GetCoinCount());
        }

        public IEnumerator DelayNewSlot()
        {
            yield return new WaitForSeconds(NewSlotDelay);
            GameUI?.ActivatePurchaseSlot(SafetySlotCosts[_CurrentSafetySlotsPurchased]);
        }

        static int[] SafetySlotCosts => GameManager.Instance?.SafetySlotCost ?? Array.Empty<int>();

        /// <summary>A section offers its first extra slot at the first price; a story level, or a game without prices, offers none.</summary>
        void OfferFirstSafetySlot(bool storyChallenge)
        {
            if (storyChallenge || SafetySlotCosts.Length == 0) GameUI.DisablePurchaseSlot();
            else GameUI.ActivatePurchaseSlot(SafetySlotCosts[0]);
        }

        public int GetCoinCount() => ShowCombineCoins ? GameSave.CurrentSave.RiraCoins + CollectedCoinCount : CollectedCoinCount;

        // ---- placed toys ----

        public void PlaceToy(IMechanic mech, ToySelectionUI toyButton)
        {
            if (_PlacedToys.ContainsKey(mech))
            {
                Log.Error("Trying to place a mechanic that has already been placed.");
                return;
            }
            _PlacedToys[mech] = toyButton;
        }

        /// <summary>Forgets a placed toy and frees its button; the toy's object is the caller's.</summary>
        public void RemoveToy(IMechanic mech)
        {
            if (!_PlacedToys.TryGetValue(mech, out var button)) return;
            if (button != null) button.SetUsed(false);
            _PlacedToys.Remove(mech);
        }

        public ToySelectionUI GetToySelectionUIForPlacedMechanic(IMechanic mech) =>
            _PlacedToys.TryGetValue(mech, out var button) ? button : null;

        public void ResetToys()
        {
            foreach (var (mech, button) in _PlacedToys) Unplace(mech, button);
            _PlacedToys.Clear();
        }

        public bool PlayedAllToys() =>
            _PlacedToys != null && _FinalToySelection != null && _PlacedToys.Count >= _FinalToySelection.Count;

        /// <summary>One frame after a drop, every placed toy whose place is no longer valid goes back to the bar.</summary>
        public IEnumerator CheckAllToysForValidNextFrame()
        {
            yield return null;
            var invalid = _PlacedToys.Where(p => !p.Key || !p.Key.CheckIfPlacementValid()).ToList();
            foreach (var (mech, button) in invalid)
            {
                Unplace(mech, button);
                _PlacedToys.Remove(mech);
            }
            if (MyInputManager.Instance?.ControllerConnected == true) GameUI?.ResetToyBarSelection();
        }

        static void Unplace(IMechanic mech, ToySelectionUI button)
        {
            if (button != null) button.SetUsed(false);
            if (mech) Destroy(mech.GameObject);
        }

        /// <summary>Ticks a placed toy's button the first time in an attempt that it causes or suffers an activity.</summary>
        public void ProcessEntityEvent(Event e)
        {
            if (e is not EntityActivityEvent activity) return;
            CheckOffToy(activity.source);
            CheckOffToy(activity.affectedObject);
        }

        void CheckOffToy(GameObject toy)
        {
            if (!toy) return;
            var mech = toy.GetComponent<IMechanic>();
            if (mech == null || !_PlacedToys.TryGetValue(mech, out var button) || _InteractedToys.Contains(mech)) return;
            _InteractedToys.Add(mech);
            if (button != null) button.CheckOff(true);
        }

        // ---- developer console ----

        /// <summary>Adds the toy of that id from the catalogue-wide pool, which exists only in developer mode.</summary>
        public string AddToyFromId(string Id)
        {
            if (PoolTypes.TryGetValue(DebugPoolId, out var all) && all != null)
                foreach (var template in all)
                {
                    var mech = template.GetComponent<IMechanic>();
                    if (mech == null || mech.MechanicID != Id) continue;
                    AddNewToySlot(template);
                    return "Succes";
                }
            return "No Valid Toy Found";
        }
    }
}
