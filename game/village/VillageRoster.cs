/*
 * Maps a village to the names of its residents. Of picks the list, and VillageScenes.Build walks
 * it in order, building one villager per name under a common parent when the scene opens. Being
 * listed therefore means being built, not being outdoors: a snapshot decides that later. A name
 * entered twice in a list would be built twice.
 */
namespace Vantor.Village
{
    /// <summary>
    /// Who lives in which village. Written by tools/VillageMaker with the villagers' rows, terms and first
    /// snapshots; change the roster there and run it again.
    /// </summary>
    public static class VillageRoster
    {
        public static readonly NPCName[] Deredezed =
        {
            NPCName.Nuzor, NPCName.Refur, NPCName.Vedolet, NPCName.Varor, NPCName.Reram, NPCName.Bagesie,
            NPCName.Loresa, NPCName.Nasar, NPCName.Muzaxo, NPCName.Pibas, NPCName.Mazirby, NPCName.Zage,
            NPCName.Tomaz, NPCName.Vilal, NPCName.Mafexby, NPCName.Nofun, NPCName.Gemo, NPCName.Gakul, NPCName.Befom,
            NPCName.Raben, NPCName.Bulirby, NPCName.Guse, NPCName.Lunes, NPCName.Rezon, NPCName.Kezun, NPCName.Fugor,
            NPCName.Mada, NPCName.Ketol, NPCName.Rokun, NPCName.Degos, NPCName.Rudin, NPCName.Gadir, NPCName.Bafil,
            NPCName.Ziriv, NPCName.Zalua, NPCName.Povir, NPCName.Senes, NPCName.Nupim, NPCName.Sepum, NPCName.Kisom,
            NPCName.Rekes, NPCName.Rogosby, NPCName.Robu, NPCName.Muvu, NPCName.Tedur, NPCName.Lozos, NPCName.Goralby,
            NPCName.Befe,
        };

        public static readonly NPCName[] Zevevedir =
        {
            NPCName.Faler, NPCName.Suresby, NPCName.Nitiby, NPCName.Natilby, NPCName.Dopixo, NPCName.Vilax,
            NPCName.Dovam, NPCName.Busor, NPCName.Radaxa, NPCName.Mimur, NPCName.Zudum, NPCName.Kudoby, NPCName.Nusol,
            NPCName.Lifun, NPCName.Visora, NPCName.Losin, NPCName.Vegon, NPCName.Lefer, NPCName.Zatal, NPCName.Donin,
            NPCName.Munix, NPCName.Rolamet, NPCName.Biril, NPCName.Raser, NPCName.Bigemby, NPCName.Nasux,
            NPCName.Lasen, NPCName.Ketam, NPCName.Tafel, NPCName.Pupumo, NPCName.Doton, NPCName.Gamus, NPCName.Pinix,
            NPCName.Dager, NPCName.Gaman, NPCName.Ponuxo, NPCName.Voker, NPCName.Liguret, NPCName.Durixet,
            NPCName.Mamom, NPCName.Fuguxo, NPCName.Zuruma, NPCName.Firino, NPCName.Degexie, NPCName.Dozos,
            NPCName.Femaa, NPCName.Zodux, NPCName.Pevarby, NPCName.Vurus, NPCName.Mr_Dira,
        };

        /// <summary>
        /// Only Village_Zevevedir is tested, so any other value, including a village added to the
        /// enum later, gets the Deredezed list rather than an error. The returned array is the
        /// shared one, not a copy; readonly protects the field but not the elements, so callers
        /// must only read it.
        /// </summary>
        public static NPCName[] Of(VillageType village) => village == VillageType.Village_Zevevedir ? Zevevedir : Deredezed;
    }
}
