#!/usr/bin/env python3
"""Writes the boot screen's template, app/Resources/UI/InitUI.json (reference size 1280 x 720, y up).

The template is content: edit the layout here and run this script (tools/BootScreen/images.py draws the pictures)."""
import itertools, json, os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "app", "Resources", "UI", "InitUI.json")
UI = "Novaro.Engine.UI."
_ids = itertools.count(1)
INK, MUTED, ACCENT = [236, 241, 250, 255], [176, 188, 212, 255], [92, 170, 255, 255]


class Ref:
    def __init__(self):
        self.id = next(_ids)


class Comp(Ref):
    def __init__(self, type_, **fields):
        super().__init__()
        self.type, self.fields = type_, fields


class Node(Ref):
    def __init__(self, name, rect, *comps, children=(), active=True):
        super().__init__()
        self.name, self.comps, self.children, self.active = name, list(comps), list(children), active
        self.rt = Comp(UI + "RectTransform", **rect)

    def comp(self, type_):
        return next(c for c in self.comps if c.type.endswith(type_))


def rect(amin, amax, pivot=(0.5, 0.5), size=(0, 0), pos=(0, 0)):
    return {"AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot), "SizeDelta": list(size), "AnchoredPosition": list(pos)}


def stretch(inset=0):
    return rect((0, 0), (1, 1), size=(-2 * inset, -2 * inset))


def at(anchor, size, pos=(0, 0), pivot=None):
    return rect(anchor, anchor, pivot or anchor, size, pos)


def image(color=(255, 255, 255, 255), sprite=None, sliced=False, raycast=False):
    fields = {"Color": list(color), "RaycastTarget": raycast}
    if sprite:
        fields["Sprite"] = {"$asset": sprite}
    if sliced:
        fields["Type"] = "Sliced"
    return Comp(UI + "Image", **fields)


def label(text, size, color=INK, align="MiddleCenter", bold=False, wrap=False):
    return Comp(UI + "Label", Text=text, FontSize=size, Color=list(color), Alignment=align, Bold=bold, Wrap=wrap, RaycastTarget=False)


def text_node(name, r, *args, **kwargs):
    return Node(name, r, label(*args, **kwargs))


def button(name, r, caption, color, text_size=22):
    caption_node = text_node("Text", stretch(), caption, text_size, bold=True)
    node = Node(name, r, image(color, "UI/Init/pill.png", sliced=True, raycast=True), Comp("Novaro.ButtonEx"), children=[caption_node])
    return node, caption_node.comps[0]


def skeleton(name, r, data, art, color=INK, spin=0, breath=0.06):
    return Node(name, r, Comp(UI + "SkeletonGraphic", SkeletonData={"$asset": data}, Art={"$asset": art}, Color=list(color), Spin=spin, Breath=breath, RaycastTarget=False))


# The background and its slideshow.
bg = Node("BG", stretch(), image(sprite="Assets/Res/Textures/DynamicSingleTextures/Init/1.png"))
background = Node("Background", stretch(), image((6, 9, 18, 255)), children=[bg, Node("Shade", rect((0, 0), (1, 0.62), pivot=(0.5, 0)), image((255, 255, 255, 255), "UI/Init/shade.png"))])
carousel = Comp("Novaro.BackgroundCarousel", _bg=None, _fadeDuration=1.2, _interval=6, _minIndex=1, _maxIndex=3)
background.comps.append(carousel)
carousel.fields["_bg"] = bg.comps[0]

# The main content: the name of the game, the tip line, the bar and its texts, the loading animations.
tips = text_node("TitleTip", at((0.5, 0), (1000, 30), (0, 128), (0.5, 0)), "", 19, MUTED)
bar_fill = Node("Fill", rect((0, 0), (1, 1), pivot=(0, 0.5), size=(-8, -6), pos=(4, 0)), image(ACCENT))
bar = Node("Bar", at((0.5, 0), (960, 14), (0, 62), (0.5, 0)), image((255, 255, 255, 46), "UI/Init/pill.png", sliced=True), children=[bar_fill])
status = text_node("Status", at((0.5, 0), (700, 28), (-480, 84), (0, 0)), "", 17, INK, "MiddleLeft")
percent = text_node("Percent", at((0.5, 0), (240, 28), (480, 84), (1, 0)), "", 19, INK, "MiddleRight")
hint = text_node("Hint", at((0.5, 0), (960, 24), (0, 26), (0.5, 0)), "Novaro  ·  v1.0", 14, [140, 152, 178, 255])
loading1 = Node("Loading1", at((1, 0), (64, 64), (-64, 150), (0.5, 0.5)), children=[skeleton("Skeleton", stretch(), "UI/Init/loading1.json", "UI/Init/ring.png", ACCENT, spin=1, breath=0)])
loading2 = Node("Loading2", at((1, 0), (64, 64), (-64, 150), (0.5, 0.5)), children=[skeleton("Skeleton", stretch(), "UI/Init/loading2.json", "UI/Init/dots.png", ACCENT, spin=1, breath=0.08)], active=False)
brand = Node("Brand", at((0.5, 1), (1000, 200), (0, -120), (0.5, 1)), children=[
    text_node("Name", at((0.5, 1), (1000, 110), (0, 0), (0.5, 1)), "NOVARO", 96, INK),
    Node("Rule", at((0.5, 1), (220, 2), (0, -118), (0.5, 1)), image((255, 255, 255, 90))),
    text_node("Tagline", at((0.5, 1), (1000, 34), (0, -132), (0.5, 1)), "FRIENDS  ACROSS  THE  REALM", 18, MUTED),
])
group = Comp(UI + "CanvasGroup", Alpha=0)
main = Node("MainContent", stretch(), group, children=[brand, tips, status, percent, bar, hint, loading1, loading2], active=False)

# The logos: the game's name in the player's language over a slowly rising glow.
def logo(name, title, size):
    return Node(name, stretch(), children=[
        text_node("Name", at((0.5, 0.5), (1000, 130), (0, 20)), title, size, INK),
        text_node("Sub", at((0.5, 0.5), (1000, 30), (0, -64)), "N O V A R O   G A M E S", 16, MUTED),
    ])
glow = Node("BgLogo", at((0.5, 0.5), (1100, 1100), (0, 0)), image((70, 110, 255, 120), "UI/Init/glow.png"))
game_logo = Node("GameLogo", at((0.5, 0.5), (1000, 300)), Comp(UI + "CanvasGroup", Alpha=0), children=[
    logo("JP", "ノヴァロ", 84), logo("CN", "诺瓦罗", 84), logo("EN", "NOVARO", 96)], active=False)
logo_skeleton = skeleton("Skeleton", at((0.5, 0.5), (10, 10)), "UI/Init/gamelogo.json", "UI/Init/glow.png")
logos = Node("Logos", stretch(), Comp(UI + "CanvasGroup", Alpha=1), image((5, 7, 13, 255)), children=[glow, game_logo, logo_skeleton])

# The first-run language picker: a column of buttons the screen lays out itself.
lang_buttons = {}
lang_children = [text_node("Title", at((0.5, 1), (800, 44), (0, -36), (0.5, 1)), "Language  ·  语言", 30, INK),
                 Node("Rule", at((0.5, 1), (160, 2), (0, -86), (0.5, 1)), image((255, 255, 255, 90))),
                 text_node("Hint", at((0.5, 1), (800, 28), (0, -98), (0.5, 1)), "Choose the language of the game  ·  请选择游戏语言", 17, MUTED)]
for key, caption in [("_JpBtn", "日本語"), ("_CNBtn", "简体中文"), ("_CNTWBtn", "繁體中文"), ("_ENBtn", "English")]:
    node, _ = button(key[1:-3], at((0.5, 0.5), (340, 96), (0, 0)), caption, (40, 58, 98, 240), 26)
    lang_buttons[key] = node
    lang_children.append(node)
language_list = Node("LanguageList", stretch(), image((4, 6, 12, 200), raycast=True), children=lang_children, active=False)

# The popup: a dimmed screen whose edge may close it, the box, its texts and one or two buttons.
edge = Node("Edge", stretch(), Comp("Novaro.Empty4Raycast"))
title = text_node("Title", at((0.5, 1), (560, 40), (0, -28), (0.5, 1)), "", 26, INK, bold=True)
content = text_node("Content", at((0.5, 0.5), (520, 120), (0, 16)), "", 20, MUTED, wrap=True)
cancel, cancel_txt = button("Cancel", at((0.5, 0.5), (220, 56)), "", (64, 76, 104, 255))
submit, submit_txt = button("Submit", at((0.5, 0.5), (220, 56)), "", ACCENT)
row = Node("Buttons", at((0.5, 0), (520, 60), (0, 30), (0.5, 0)),
           Comp(UI + "HorizontalLayoutGroup", Spacing=24, ChildAlignment="MiddleCenter", ChildControlWidth=False, ChildControlHeight=False,
                ChildForceExpandWidth=False, ChildForceExpandHeight=False), children=[cancel, submit])
box = Node("Box", at((0.5, 0.5), (620, 320)), image((24, 32, 54, 250), "UI/Init/panel.png", sliced=True, raycast=True), children=[title, content, row])
popup = Node("Popup", stretch(), image((0, 0, 0, 170)), children=[edge, box], active=False)

audio = [Node("Sfx", stretch(), Comp("Novaro.Engine.Audio.AudioSource")), Node("Bgm", stretch(), Comp("Novaro.Engine.Audio.AudioSource"))]

init = Comp("Novaro.InitUI",
            _progress=bar_fill.comp("Image"), _percentTxt=percent.comps[0], _speedTxt=status.comps[0], _popRoot=popup,
            _title=title.comps[0], _content=content.comps[0], _cancelTxt=cancel_txt, _submitTxt=submit_txt, _tipsTxt=tips.comps[0],
            _edgeClose=edge.comps[0], _cancelBtn=cancel.comp("ButtonEx"), _submitBtn=submit.comp("ButtonEx"),
            **{k: n.comp("ButtonEx") for k, n in lang_buttons.items()},
            _LanguageList=language_list, _bgCarousel=carousel, _skeleton=logo_skeleton.comps[0],
            _loadingSkeleton=loading1.children[0].comps[0], _loadingSkeleton2=loading2.children[0].comps[0],
            _mainContent=main, _mainContentCanvasGroup=group, _fadeInDuration=0.5,
            sfxAudioSource=audio[0].comps[0], bgmAudioSource=audio[1].comps[0],
            LogosContent=logos.comp("CanvasGroup"), GameLogoGroup=game_logo.comp("CanvasGroup"), bgLogoAnimation=glow.rt,
            _showPublisherLogo=False, maxProgress=5)
root = Node("InitUI", stretch(),
            Comp(UI + "Canvas", RenderMode="ScreenSpaceOverlay", SortingOrder=100),
            Comp(UI + "CanvasScaler", ScaleMode="ScaleWithScreenSize", ReferenceResolution=[1280, 720], MatchWidthOrHeight=0.5),
            init, children=[background, main, logos, language_list, popup, *audio])


def value(v):
    if isinstance(v, Ref):
        return {"$ref": v.id}
    if isinstance(v, list):
        return [value(x) for x in v]
    return v


def emit(node):
    out = {"Id": node.id, "Name": node.name}
    if not node.active:
        out["Active"] = False
    out["Components"] = [{"Id": c.id, "Type": c.type, **({"Fields": {k: value(v) for k, v in c.fields.items()}} if c.fields else {})} for c in [node.rt, *node.comps]]
    if node.children:
        out["Children"] = [emit(c) for c in node.children]
    return out


os.makedirs(os.path.dirname(OUT), exist_ok=True)
with open(OUT, "w", encoding="utf-8") as f:
    json.dump({"Roots": [emit(root)]}, f, ensure_ascii=False, indent=1)
    f.write("\n")
