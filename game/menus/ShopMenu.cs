namespace Vantor.MenuSystem
{
    /// <summary>The shop. Minimal until its own issue lands: it keeps which store the menu manager opened it for and sells nothing.</summary>
    public class ShopMenu : Menu
    {
        public Stores CurrentStore { get; private set; }

        public void InitializeShop(Stores storeID) => CurrentStore = storeID;
    }
}
