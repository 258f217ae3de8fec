# Villager names written in the scripts of the title menus' languages, syllable by syllable.
import re

VOWELS = "aeiouy"

def syllables(name):
    """'Nuzor' -> [('n','u',''), ('z','o','r')]; a consonant closes a syllable before another consonant or at the end."""
    s = name.lower()
    out, i = [], 0
    while i < len(s):
        onset = ""
        while i < len(s) and s[i] not in VOWELS:
            onset += s[i]; i += 1
        if i >= len(s):
            if out:
                o, v, c = out[-1]; out[-1] = (o, v, c + onset)
            else:
                out.append((onset, "", ""))
            break
        vowel = s[i]; i += 1
        coda = ""
        if i < len(s) and s[i] not in VOWELS and (i + 1 >= len(s) or s[i + 1] not in VOWELS):
            coda = s[i]; i += 1
        out.append((onset, vowel, coda))
    return out

KANA = {
    "": dict(a="ア", e="エ", i="イ", o="オ", u="ウ"),
    "b": dict(a="バ", e="ベ", i="ビ", o="ボ", u="ブ"),
    "d": dict(a="ダ", e="デ", i="ディ", o="ド", u="ドゥ"),
    "f": dict(a="ファ", e="フェ", i="フィ", o="フォ", u="フ"),
    "g": dict(a="ガ", e="ゲ", i="ギ", o="ゴ", u="グ"),
    "k": dict(a="カ", e="ケ", i="キ", o="コ", u="ク"),
    "l": dict(a="ラ", e="レ", i="リ", o="ロ", u="ル"),
    "m": dict(a="マ", e="メ", i="ミ", o="モ", u="ム"),
    "n": dict(a="ナ", e="ネ", i="ニ", o="ノ", u="ヌ"),
    "p": dict(a="パ", e="ペ", i="ピ", o="ポ", u="プ"),
    "r": dict(a="ラ", e="レ", i="リ", o="ロ", u="ル"),
    "s": dict(a="サ", e="セ", i="シ", o="ソ", u="ス"),
    "t": dict(a="タ", e="テ", i="ティ", o="ト", u="トゥ"),
    "v": dict(a="ヴァ", e="ヴェ", i="ヴィ", o="ヴォ", u="ヴ"),
    "x": dict(a="クサ", e="クセ", i="クシ", o="クソ", u="クス"),
    "z": dict(a="ザ", e="ゼ", i="ジ", o="ゾ", u="ズ"),
}
KANA_CODA = dict(r="ール", n="ン", l="ル", m="ム", s="ス", x="クス", t="ト", d="ド", k="ク", g="グ", b="ブ", f="フ", p="プ", z="ズ", v="ヴ")

def katakana(name):
    out = ""
    for onset, vowel, coda in syllables(name):
        v = "i" if vowel == "y" else vowel
        for c in onset[:-1]:
            out += KANA[c]["u"]
        o = onset[-1:] if onset else ""
        if v:
            out += KANA[o][v]
        if coda:
            out += KANA_CODA.get(coda, KANA[coda[-1]]["u"]) if len(coda) == 1 else "".join(KANA[c]["u"] for c in coda)
    return out

HANGUL_ONSET = dict(g=0, n=2, d=3, l=5, r=5, m=6, b=7, v=7, s=9, z=12, k=15, t=16, p=17, f=17, x=15)
HANGUL_VOWEL = dict(a=0, e=5, o=8, u=13, i=20, y=20)
HANGUL_CODA = dict(n=4, l=8, m=16)

def hangul_syllable(onset_index, vowel_index, coda_index=0):
    return chr(0xAC00 + (onset_index * 21 + vowel_index) * 28 + coda_index)

def hangul(name):
    out = ""
    for onset, vowel, coda in syllables(name):
        for c in onset[:-1]:
            out += hangul_syllable(HANGUL_ONSET[c], 18)
        o = HANGUL_ONSET[onset[-1]] if onset else 11
        tail = ""
        final = 0
        for c in coda:
            if c in HANGUL_CODA and not tail and final == 0:
                final = HANGUL_CODA[c]
            elif c == "x":
                tail += hangul_syllable(15, 18) + hangul_syllable(9, 18)
            else:
                tail += hangul_syllable(HANGUL_ONSET[c], 18)
        if vowel:
            out += hangul_syllable(o, HANGUL_VOWEL[vowel], final)
        out += tail
    return out

HANZI = {
    "": dict(a="阿", e="埃", i="伊", o="奧", u="烏"),
    "b": dict(a="巴", e="貝", i="比", o="波", u="布"),
    "d": dict(a="達", e="德", i="迪", o="多", u="杜"),
    "f": dict(a="法", e="費", i="菲", o="佛", u="弗"),
    "g": dict(a="加", e="格", i="吉", o="戈", u="古"),
    "k": dict(a="卡", e="克", i="奇", o="科", u="庫"),
    "l": dict(a="拉", e="勒", i="莉", o="洛", u="盧"),
    "m": dict(a="瑪", e="梅", i="米", o="莫", u="穆"),
    "n": dict(a="娜", e="內", i="妮", o="諾", u="努"),
    "p": dict(a="帕", e="佩", i="皮", o="珀", u="普"),
    "r": dict(a="拉", e="雷", i="里", o="羅", u="魯"),
    "s": dict(a="薩", e="塞", i="西", o="索", u="蘇"),
    "t": dict(a="塔", e="泰", i="提", o="托", u="圖"),
    "v": dict(a="瓦", e="維", i="薇", o="沃", u="武"),
    "x": dict(a="夏", e="謝", i="希", o="肖", u="休"),
    "z": dict(a="扎", e="澤", i="齊", o="佐", u="祖"),
}
HANZI_CODA = dict(r="爾", n="恩", l="爾", m="姆", s="斯", x="克斯", t="特", d="德", k="克", g="格", b="布", f="夫", p="普", z="茲", v="夫")

def hanzi(name):
    out = ""
    for onset, vowel, coda in syllables(name):
        v = "i" if vowel == "y" else vowel
        for c in onset[:-1]:
            out += HANZI_CODA[c]
        o = onset[-1:] if onset else ""
        if v:
            out += HANZI[o][v]
        for c in coda:
            out += HANZI_CODA[c]
    return out

CYRILLIC = dict(a="а", b="б", d="д", e="е", f="ф", g="г", i="и", k="к", l="л", m="м", n="н", o="о", p="п", r="р", s="с", t="т", u="у", v="в", x="кс", y="и", z="з")

def cyrillic(name):
    s = "".join(CYRILLIC[c] for c in name.lower())
    return s[0].upper() + s[1:]

def written(name):
    """The name in the ten languages: Latin scripts keep it as it is."""
    return [name] * 6 + [katakana(name), hangul(name), hanzi(name), cyrillic(name)]

if __name__ == "__main__":
    for n in ["Nuzor", "Refur", "Mazirby", "Bagesie", "Deredezed", "Zevevedir", "Femaa", "Rolamet", "Nasux"]:
        print(n, written(n)[6:])
