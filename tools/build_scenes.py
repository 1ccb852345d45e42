"""Writes Nosh's scene files: content/scenes/*.json and content/scenes/templates/*.json.

The levels, the result screens and the main menu are laid out here, in one place, so
that a table, a guard or a HUD panel is described once and placed many times. Edit this
script, run it, and commit both it and the files it writes:

    python3 tools/build_scenes.py
    dotnet run --project src/Nosh.App -- validate

Hand edits to the JSON files are overwritten the next time it runs.
"""
import json, math, os
OUT=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'scenes')
os.makedirs(OUT+'/templates', exist_ok=True)

def dump(path, obj):
    with open(path,'w') as f:
        f.write(json.dumps(obj, indent=2, ensure_ascii=False) + '\n')

def sound_events(relay_component, relay_method, events, target="."):
    """Animation events that name a sound to a relay on the same object: (conditions, cycle, moments, once, sound)."""
    return [{"type":"AnimationEvent","While":cond,"Cycle":cycle,"At":at,"Once":once,
             "Call":{"target":target,"component":relay_component,"method":relay_method,"arg":sound}}
            for cond, cycle, at, once, sound in events]

# The player's footsteps: two a stride, walking and (quicker) running.
PLAYER_STEPS = sound_events("soundPlayer","playSound",[
    (["Walk","!Run","!Sit","!Eat","!Hide","!Fear","!EatWithoutSit"], 0.6, [0.25,0.75], False, "Walk"),
    (["Run","!Sit","!Eat","!Hide","!Fear","!EatWithoutSit"], 0.37, [0.25,0.75], False, "Walk")]) + [
    # A sip to wash the dish down, near the end of a meal at a table: the drink gesture and its sound.
    {"type":"AnimationEvent","While":["Eat"],"Cycle":2.0,"At":[0.7],"Once":True,
     "Call":{"target":".","component":"PlayerAnimationController","method":"Drink"}}]

# The staff: running feet in a chase, a blow for each jab of the boxing pose, the dishes as a
# waiter takes a menu up and sets it down, and a sweep of the floor in a waiter's idle moments,
# a mop in a cook's.
STAFF_SOUNDS = [
    (["Run","!Boxing"], 0.37, [0.25,0.75], False, "Run"),
    (["Boxing"], 0.9, [0.3,0.8], False, "Fight")]
WAITER_SOUNDS = [
    (["WaiterWalk"], 1.0, [0.0], True, "Dishes"),
    (["!WaiterWalk"], 1.0, [0.0], True, "Dishes"),
    (["!Walk","!Run","!WaiterWalk","!Boxing"], 3.0, [0.5], False, "Sweep")]
COOK_SOUNDS = [(["!Walk","!Run","!Boxing"], 3.5, [0.5], False, "Mop")]

SOUNDS = ["Kasa","Door","Eat","Drink","Walk","Run","Hide","Fear","Fight","Dishes","Intro","Lose","Win","Earn","Plate","Sit","Idle","CollectedAllFoods","Sweep","Mop","Bell","Upgrade"]

def shape(kind, size, color, offset=None):
    c = {"type":"Shape","Kind":kind,"Size":size,"Color":color}
    if offset: c["Offset"]=offset
    return c

def solid(kind, size, color, offset=None):
    # The collider reaches 0.1 below the floor, so that the view cones' rays, cast along
    # the floor, are sure to meet it; its top is the shape's.
    o = offset or [0,0,0]
    c = {"type":"BoxCollider","Size":[size[0],round(size[1]+0.1,4),size[2]],"Center":[o[0],round(o[1]-0.05,4),o[2]]}
    return [shape(kind, size, color, offset), c]

def rect(anchor=None, pivot=None, offset=None, size=None, stretch=False):
    c={"type":"UiRect"}
    if anchor: c["Anchor"]=anchor
    if pivot: c["Pivot"]=pivot
    if offset: c["Offset"]=offset
    if size: c["Size"]=size
    if stretch: c["Stretch"]=True
    return c

def image(color, icon=None, radius=None):
    c={"type":"UiImage","Color":color}
    if icon: c["Icon"]=icon
    if radius: c["CornerRadius"]=radius
    return c

def text(t, size, color="#FFFFFF", align=None):
    c={"type":"TextLabel","Text":t,"FontSize":size,"Color":color}
    if align: c["Align"]=align
    return c

# ---- templates ----
dump(OUT+'/templates/sound-manager.json', {
  "name":"SoundManager","tag":"SoundManager",
  "components":[{"type":"SoundController","Feedbacks":[n for n in SOUNDS]}],
  "children":[{"name":n,"components":[{"type":"FeedbackPlayer","Sound":n}]} for n in SOUNDS]})

dump(OUT+'/templates/point-particle.json', {
  "name":"Point Particle",
  "components":[rect(size=[44,44]), image("#FFFFFF","coin")]})

# ---- dishes ----
# A dish is named after its food; its child 0 is the full look, its child 1 the empty
# plate. Both stand on a white plate; the food is tall and coloured, the empty plate flat
# with a few leftovers, so the two read apart from the camera high above.
PLATE = 0.64
DISH_SCALE = 1.3  # the plate is 0.83 across on the table

def obj(name, pos=None, comps=None, children=None, rot=None, scale=None, active=None, tag=None):
    o = {"name":name}
    if tag: o["tag"]=tag
    if active is not None: o["active"]=active
    if pos: o["position"]=pos
    if rot: o["rotation"]=rot
    if scale: o["scale"]=scale
    if comps: o["components"]=comps
    if children: o["children"]=children
    return o

def plate_shapes():
    return [shape("Cylinder",[PLATE,0.03,PLATE],"#FFFFFF",[0,0.015,0]),
            shape("Cylinder",[PLATE*0.74,0.032,PLATE*0.74],"#EAEAEA",[0,0.016,0])]

def bits(color, points, size=0.04):
    return [shape("Sphere",[size,size,size],color,[x,0.04,z]) for x,z in points]

def empty_plate(leftovers, extra=None):
    return obj("Plate", comps=plate_shapes()+leftovers,
               children=[obj("Fork",[0.2,0.04,-0.08],[shape("Box",[0.035,0.012,0.26],"#A7A7A7")],rot=[0,20,0])]+(extra or []))

def hamburger():
    seeds = [(0.09,0.03),(-0.07,0.07),(0.01,-0.09),(-0.09,-0.05),(0.05,0.1)]
    food = obj("Food", comps=plate_shapes()+[
        shape("Cylinder",[0.40,0.08,0.40],"#D9893B",[0,0.07,0]),
        shape("Cylinder",[0.45,0.07,0.45],"#5A2E1A",[0,0.145,0]),
        shape("Cylinder",[0.48,0.03,0.48],"#4CAF50",[0,0.195,0]),
        shape("Cylinder",[0.40,0.025,0.40],"#E53935",[0,0.218,0])],
      children=[
        obj("Cheese",[0,0.183,0],[shape("Box",[0.40,0.02,0.40],"#FFC83D")],rot=[0,45,0]),
        obj("Top Bun",[0,0.232,0],[shape("Sphere",[0.44,0.44,0.44],"#E0963F")],scale=[1,0.6,1]),
        obj("Seeds",[0,0.35,0],[shape("Sphere",[0.045,0.045,0.045],"#FFF3D6",[x,0,z]) for x,z in seeds])])
    plate = empty_plate(bits("#D9893B",[(-0.1,0.06),(0.05,-0.11),(-0.02,0.12)])+bits("#4CAF50",[(0.08,0.07)],0.05))
    return obj("Hamburger", children=[food, plate], scale=DISH_SCALE)

def cake():
    dollops = [(0.17*math.cos(a*math.pi/4), 0.17*math.sin(a*math.pi/4)) for a in range(8)]
    food = obj("Food", comps=plate_shapes()+[
        shape("Cylinder",[0.44,0.10,0.44],"#F3D9A4",[0,0.08,0]),
        shape("Cylinder",[0.45,0.03,0.45],"#FFF8F0",[0,0.145,0]),
        shape("Cylinder",[0.44,0.09,0.44],"#F3D9A4",[0,0.205,0]),
        shape("Cylinder",[0.46,0.04,0.46],"#F06C9B",[0,0.265,0])]
        +[shape("Sphere",[0.075,0.075,0.075],"#FFFFFF",[x,0.29,z]) for x,z in dollops]
        +[shape("Sphere",[0.11,0.11,0.11],"#D62030",[0,0.335,0]),
          shape("Box",[0.016,0.08,0.016],"#5B3A1E",[0.015,0.41,0])])
    plate = empty_plate([shape("Cylinder",[0.16,0.034,0.1],"#F06C9B",[-0.06,0.02,0.05])]
                        +bits("#F3D9A4",[(0.07,-0.1),(-0.12,-0.04)])
                        +[shape("Box",[0.014,0.07,0.014],"#5B3A1E",[0.06,0.04,0.1])])
    return obj("Cake", children=[food, plate], scale=DISH_SCALE)

def beef():
    food = obj("Food", comps=plate_shapes()+[
        shape("Sphere",[0.1,0.1,0.1],"#3E8E41",[-0.17,0.08,0.19]),
        shape("Sphere",[0.09,0.09,0.09],"#4FA552",[-0.08,0.08,0.23]),
        shape("Box",[0.16,0.04,0.04],"#F5A623",[0.12,0.055,0.21]),
        shape("Box",[0.14,0.04,0.04],"#F5A623",[0.16,0.055,0.16])],
      children=[
        obj("Steak",[0.0,0.075,-0.04],[shape("Cylinder",[0.42,0.08,0.42],"#8B3A26")],scale=[1.3,1,0.8],
            children=[obj("Bone",[0.22,0.0,0.0],[shape("Cylinder",[0.09,0.085,0.09],"#F6EEDC")]),
                      obj("Grill",[0,0.042,0],[shape("Box",[0.34,0.01,0.035],"#3A1A0E",[0,0,z]) for z in (-0.09,0,0.09)],rot=[0,25,0])])])
    plate = empty_plate(bits("#8B3A26",[(-0.1,0.05),(0.06,0.1)]),
                        [obj("Bone",[-0.05,0.045,-0.06],[shape("Cylinder",[0.07,0.03,0.07],"#F6EEDC",[-0.07,0,0]),
                                                          shape("Box",[0.14,0.03,0.035],"#F6EEDC")],rot=[0,-30,0])])
    return obj("Beef", children=[food, plate], scale=DISH_SCALE)

DISH_TEMPLATES = {"Hamburger":"dish-hamburger","Cake":"dish-cake","Beef":"dish-beef"}
dump(OUT+'/templates/dish-hamburger.json', hamburger())
dump(OUT+'/templates/dish-cake.json', cake())
dump(OUT+'/templates/dish-beef.json', beef())

def dish(food, active=True, name=None):
    d = {"template":DISH_TEMPLATES[food]}
    if name: d["name"]=name
    if not active: d["active"]=False
    return d

def menu(foods, current=0, full=True, regen=True, pos=None):
    """A food menu: its dishes in order; only the current one starts active."""
    m = {"type":"YemekMenusu","MenuAdi":foods[current],"isFull":full,"reGenerate":regen,"MenuSirasi":current}
    return obj("Menu", pos, [m], [dish(f, i == current) for i, f in enumerate(foods)])

# ---- tables, chairs and food zones ----
TOP_Y = 0.79      # the table top's surface
CHAIR_X = 1.2     # chairs stand this far either side of the table's centre

def chair(name, x, z, yaw, zone):
    # The walk point lies inside the chair's trigger; the get-up point is clear of it.
    return obj(name, [x,0,z], [{"type":"BoxCollider","IsTrigger":True,"Size":[0.7,1.2,0.7],"Center":[0,0.6,0]},
                              {"type":"Chair","foodZone":"../"+zone,"sitPos":"Seat Point","getUpPos":"Get Up Point"}],
        [obj("Seat",[0,0.45,0],[shape("Box",[0.5,0.08,0.5],STYLE["seat"])]),
         obj("Back",[0,0.8,-0.22],[shape("Box",[0.5,0.65,0.07],STYLE["back"])]),
         obj("Legs",[0,0.22,0],[shape("Box",[0.42,0.44,0.42],STYLE["legs"])]),
         obj("Seat Point"),
         obj("Walk Point",[0,0,-0.15]),
         obj("Get Up Point",[0,0,-0.8],rot=[0,180,0])], rot=[0,yaw,0], tag="Chair")

def place(name, z, content, trigger_z=0.0):
    zone = obj(name, [0,TOP_Y,z],
        [{"type":"BoxCollider","IsTrigger":True,"Size":[2.0,1.2,1.5],"Center":[0,-0.2,trigger_z]},
         {"type":"FoodZoneInfo","ChairLeft":"../"+name+" Left Chair/Walk Point","ChairRight":"../"+name+" Right Chair/Walk Point"},
         shape("Box",[0.8,0.01,0.72],"#E8D3A8",[0,0.005,0])], tag="FoodZone")
    if content: zone["children"]=[content]
    return [zone, chair(name+" Left Chair",-CHAIR_X,z,90,name), chair(name+" Right Chair",CHAIR_X,z,-90,name)]

# Each level dresses its tables, chairs and stands in its own colours; the level sets
# STYLE before it lays them out.
STYLE = {"cloth":"#2F6F73","hem":"#24585B","wood":"#5B3A29","seat":"#8C5A3C","back":"#7A4B31","legs":"#6B4129","round":False}

def table(name, pos, menus):
    """A table with one place (one menu or None) or two (front and back)."""
    long = len(menus) == 2
    depth = 2.4 if long else 1.0
    places = []
    if long:
        places += place("Front Place", -0.6, menus[0], -0.2) + place("Back Place", 0.6, menus[1], 0.2)
        names = ["Front Place","Back Place"]
    else:
        places += place("Place", 0, menus[0])
        names = ["Place"]
    return obj(name, pos, [{"type":"Masa","FoodArea":names}],
        [obj("Top",[0,0.75,0],[shape("Cylinder" if STYLE["round"] and not long else "Box",[1.6,0.08,depth if long else 1.6] if STYLE["round"] and not long else [1.6,0.08,depth],STYLE["cloth"]),
                               # The top's collider reaches from its surface to 0.1 below the floor, so that
                               # the view cones' rays along the floor meet it.
                               {"type":"BoxCollider","Size":[1.7,0.9,depth+0.1],"Center":[0,-0.4,0]}]),
         obj("Cloth Hem",[0,0.69,0],[shape("Cylinder",[1.66,0.05,1.66],STYLE["hem"]) if STYLE["round"] and not long
                                     else shape("Box",[1.66,0.05,depth+0.06],STYLE["hem"])]),
         obj("Leg",[0,0.36,0],[shape("Cylinder",[0.16,0.72,0.16],STYLE["wood"])])] + places)

STAND_TOP = 1.0   # a snack stand's surface

def snack_stand(name, pos, content):
    """A standing food spot: a high round table. The spot, tagged "EatWithoutSit", stands
    at the table's surface, where its first child, the menu, stands too: after a standing
    meal the dish jumps back to the spot's own position, onto the table. The trigger, the
    table's look and its collider reach down to the floor from there."""
    x, y, z = pos
    return obj(name, [x, y + STAND_TOP, z], [{"type":"BoxCollider","IsTrigger":True,"Size":[1.5,1.2,1.5],"Center":[0,0.6-STAND_TOP,0]}],
        [content,
         obj("Stand",[0,-STAND_TOP,0],[shape("Cylinder",[0.86,0.05,0.86],STYLE["cloth"],[0,0.975,0]),
                              shape("Cylinder",[0.14,0.95,0.14],STYLE["wood"],[0,0.475,0]),
                              shape("Cylinder",[0.5,0.04,0.5],STYLE["wood"],[0,0.02,0]),
                              {"type":"BoxCollider","Size":[0.6,1.1,0.6],"Center":[0,0.45,0]}])],
        tag="EatWithoutSit")

def standing_menu(foods, current=0, full=True, regen=True):
    return menu(foods, current, full, regen)

def counter(name, pos, size, color="#9C6644", zones=0, display=None):
    """A counter; its service zones (empty serving places) stand on its top, spread along it."""
    top = size[1]/2
    step = min(1.2, (size[0]-1.2)/max(1,zones-1))
    children = []
    for i in range(zones):
        x = (i - (zones-1)/2) * step
        children.append(obj(f"Service Zone {i+1}",[x,top,0],[shape("Box",[0.6,0.02,0.46],"#9AA0A6",[0,0.01,0])],tag="ServiceZone"))
    if display:
        children.append(display)
    return obj(name, pos, solid("Box",size,color), children or None)

def dish_display(food, x, top, full=True):
    """A dish waiting on the counter, shown full or bare when the level starts."""
    return obj("Dish Display",[x,top,0],[{"type":"AyaktaYemekMenusu","MenuAdi":food,"isFull":full}],
               [obj(food, children=[dish(food, name="Looks")])])

# ---- the HUD ----
def food_icon(name, icon, x):
    # child 0's child 0 is the eaten mark
    return {"name":name+" Icon","components":[rect(anchor=[0,1],pivot=[0,1],offset=[x,-24],size=[72,72]), image("#FFF6E5","",16)],
            "children":[{"name":"Picture","components":[rect(stretch=True), image("#FFFFFF",icon)],
                         "children":[{"name":"Eaten","active":False,"components":[rect(anchor=[1,0],offset=[-8,8],size=[36,36]), image("#FFFFFF","check")]}]}]}

FOODS = ["Hamburger","Cake","Beef"]
ICON_SIZE, ICON_STEP, ICON_LEFT = 72, 80, 24

def icon_xs(foods):
    """The HUD icons' left edges: the foods the level asks for side by side from the left,
    in the HUD's order; the others (never shown) after them."""
    order = [f for f in FOODS if f in foods] + [f for f in FOODS if f not in foods]
    return {f: ICON_LEFT + i * ICON_STEP for i, f in enumerate(order)}

def start_banner(foods):
    """The foods the level asks for, for the first seconds of the level: a small card
    high on the screen, over the far end of the room, that leaves the room in view."""
    asked = [f for f in FOODS if f in foods]
    step = 66
    xs = {f: (i - (len(asked)-1)/2) * step for i, f in enumerate(asked)}
    icons = [{"name":f+" Start","components":[rect(anchor=[0.5,0],pivot=[0.5,0],offset=[xs.get(f,0),10],size=[56,56]), image("#FFFFFF",f.lower())]}
             for f in FOODS]
    return {"name":"Starting Foods","components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,-196],size=[300,112]), image("#000000AA","",22),
                                                  {"type":"HideAfterSeconds","Seconds":3,"After":"../Tutorial"}],
            "children":[{"name":"Title","components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,-8],size=[284,34]),
                                                      text("Eat these, then sneak out!",22)]}]+icons}

def hud_button(name, label, y, method, color, width=380, extra=None):
    click = [{"target":"/Canvas","component":"UIController","method":method}]
    return {"name":name,"components":[rect(anchor=[0.5,0.5],offset=[0,y],size=[width,84]), image(color,"",26),
            {"type":"UiButton","OnClick":click+(extra or [])}],
            "children":[{"name":"Label","components":[rect(stretch=True), text(label,36)]}]}

def panel_button(name, label, x, y, target, component, method, color, width=170, then=None):
    return {"name":name,"components":[rect(anchor=[0.5,0.5],offset=[x,y],size=[width,84]), image(color,"",26),
            {"type":"UiButton","OnClick":[{"target":target,"component":component,"method":method}]+(then or [])}],
            "children":[{"name":"Label","components":[rect(stretch=True), text(label,36)]}]}

def dimmed(name, children, active=False, extra=None):
    return {"name":name,"active":active,"components":[rect(stretch=True), image("#000000B0"), {"type":"UiPanel"}]+(extra or []),
            "children":children}

def card(height, children, width=460):
    return {"name":"Card","components":[rect(size=[width,height]), image("#FFF6E5","",32)],"children":children}

def title(t, y, size=44, color="#3D2C2E"):
    return {"name":"Title","components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,y],size=[420,60]), text(t,size,color)]}

def tutorial():
    return dimmed("Tutorial", [
        card(440, [
          title("How to play",-24),
          {"name":"Hand","components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,-96],size=[140,140]), image("#FFFFFF","hand")]},
          {"name":"Text","components":[rect(anchor=[0.5,0],pivot=[0.5,0],offset=[0,84],size=[420,130]),
                                       text("Drag anywhere to walk:\na longer drag goes faster.\nEat at a table, then hide\nwhile the cones are red!",26,"#3D2C2E")]},
          {"name":"Hint","components":[rect(anchor=[0.5,0],pivot=[0.5,0],offset=[0,28],size=[420,44]), text("Tap to start",30,"#3BB273")]}]),
        # Covers the whole screen, last, so that a tap anywhere dismisses the tutorial.
        {"name":"Dismiss","components":[rect(stretch=True),
            {"type":"UiButton","OnClick":[{"target":"/Canvas/Tutorial","component":"PanelControl","method":"Close"}]}]},
      ], active=True, extra=[{"type":"PanelControl"}])

def options():
    confirm = dimmed("Erase Confirm", [card(300, [
        title("Erase everything?",-30,40),
        {"name":"Text","components":[rect(anchor=[0.5,0.5],offset=[0,10],size=[420,70]),
                                     text("Your points, upgrades and\nlevel will be lost.",26,"#3D2C2E")]},
        panel_button("Yes","Erase",-100,-90,"/Canvas","UIController","DeleteAllData","#D64545"),
        panel_button("No","Keep",100,-90,"/Canvas/Options/Erase Confirm","PanelControl","Close","#3BB273")])],
        extra=[{"type":"PanelControl"}])
    return dimmed("Options", [
        card(750, [
          title("Paused",-26,48),
          colour_blind_row(247),
          sound_row("/Canvas/Options/Card/Sound Row/Sound Toggle",165),
          hud_button("Resume","Resume",70,"CloseOptions","#3BB273"),
          hud_button("Privacy","Privacy",-25,"ActivatePrivacyPolicy","#4D6CFA"),
          hud_button("Main Menu","Main menu",-120,"MainMenu","#F2A541"),
          panel_button("Erase","Erase all data",0,-230,"/Canvas/Options/Erase Confirm","PanelControl","Open","#B23A3A",380)]),
        confirm])

def toggle_row(name, label, y):
    return {"name":name+" Row","components":[rect(anchor=[0.5,0.5],offset=[0,y],size=[420,80])],
            "children":[
              {"name":"Label","components":[rect(anchor=[0,0.5],pivot=[0,0.5],offset=[10,0],size=[280,60]), text(label,30,"#3D2C2E","Left")]},
              {"name":name+" Toggle","components":[rect(anchor=[1,0.5],pivot=[1,0.5],offset=[-10,0],size=[96,52]), {"type":"UiToggle"}]}]}

def colour_blind_row(y):
    """The colour-blind cones switch of the options panel: it saves itself as soon as it is flipped."""
    row = toggle_row("Colour Blind", "Colour-blind cones", y)
    row["children"][1]["components"][1]["OnChanged"] = [{"target":"/Canvas","component":"UIController","method":"SetColorBlind"}]
    return row

def sound_row(path, y):
    """The sound on/off toggle: it shows the saved setting and saves each flip."""
    row = toggle_row("Sound","Sound",y)
    row["children"][1]["components"] = row["children"][1]["components"][:1] + [
        {"type":"UiToggle","OnChanged":[{"target":path,"component":"SoundSetting","method":"Save"}]},
        {"type":"SoundSetting"}]
    return row

def privacy():
    return dimmed("Privacy", [card(560, [
        title("Privacy",-26,48),
        {"name":"Text","components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,-96],size=[420,80]),
                                     text("Choose what the game may use.\nSave keeps your choice.",24,"#3D2C2E")]},
        toggle_row("Ads","Personalised ads",50),
        toggle_row("Analytics","Analytics",-40),
        # Saving also closes the panel: the player sees the choice was taken.
        panel_button("Save","Save",-100,-190,"/Canvas","UIController","SaveAllData","#3BB273",
                     then=[{"target":"/Canvas","component":"UIController","method":"ClosePrivacyPolicy"}]),
        panel_button("Close","Close",100,-190,"/Canvas","UIController","ClosePrivacyPolicy","#6C757D")])])

# ---- the consent question ----
# Asked over the main menu, or over a level opened directly, until the player answers:
# the first launch and after "erase all data". Refusing is as easy as accepting.
CONSENT = "Consent"
INK_CONSENT = "#3D2C2E"

def consent_line(name, t, y):
    return {"name":name+" Line","components":[rect(anchor=[0.5,0.5],offset=[10,y],size=[420,60]), text(t,21,"#5C4B4D","Left")]}

def consent_dialog(pauses=False):
    return {"name":CONSENT,"components":[rect(stretch=True), image("#000000C8"), {"type":"UiPanel"},
              {"type":"ConsentDialog","Ads":"Card/Ads Row/Ads Toggle","Analytics":"Card/Analytics Row/Analytics Toggle","PausesGame":pauses}],
            "children":[card(680, [
              title("Your privacy",-24,42),
              {"name":"Intro","components":[rect(anchor=[0.5,0.5],offset=[0,222],size=[420,64]),
                  text("Nosh asks before it uses your data.\nChange your answer any time in Privacy.",22,INK_CONSENT)]},
              toggle_row("Ads","Personalised ads",150),
              consent_line("Ads","Ads chosen for you, and counting\nwhich ads brought you to the game.",96),
              toggle_row("Analytics","Analytics",26),
              consent_line("Analytics","Reports of the levels you start, win\nand lose, so we can make Nosh better.",-28),
              panel_button("Accept","Accept all",-110,-130,"/Canvas/"+CONSENT,"ConsentDialog","AcceptAll","#3BB273",200),
              panel_button("Refuse","Refuse all",110,-130,"/Canvas/"+CONSENT,"ConsentDialog","RefuseAll","#3BB273",200),
              panel_button("Save","Save my choices",0,-240,"/Canvas/"+CONSENT,"ConsentDialog","SaveChoices","#4D6CFA",420)], width=480)]}

def with_services(objs):
    """A scene the game can open with starts its services (as consent allows) and asks for consent."""
    objs.insert(0, {"name":"SdkBootstrap","components":[{"type":"SdkBootstrap"}]})
    canvas = next(o for o in objs if o.get("name") == "Canvas")
    # In a level the question pauses the game until it is answered.
    canvas["children"].append(consent_dialog(pauses=any(o.get("name") == "GameController" for o in objs)))
    return objs

def register_bar():
    """The cash register's fill bar; the register hides the whole bar when it explodes."""
    return {"name":"Register Bar","components":[rect(anchor=[0,1],pivot=[0,1],offset=[24,-140],size=[300,44]), image("#00000088","",22)],
            "children":[
              {"name":"Label","components":[rect(anchor=[0,0.5],pivot=[0,0.5],offset=[14,0],size=[100,36]), text("Register",22,"#FFFFFF","Left")]},
              {"name":"Track","components":[rect(anchor=[0,0.5],pivot=[0,0.5],offset=[116,0],size=[170,18]), image("#FFFFFF40","",9)]},
              {"name":"Fill","components":[rect(anchor=[0,0.5],pivot=[0,0.5],offset=[116,0],size=[170,18]), {"type":"UiImage","Color":"#FFD23F","CornerRadius":9,"FillAmount":0}]}]}

def door_hint():
    """What is still to eat, shown a moment when the character walks onto the door too early;
    low on the screen, just above the door, clear of the character standing on it."""
    return {"name":"Door Hint","active":False,"components":[rect(anchor=[0.5,0],pivot=[0.5,0],offset=[0,130],size=[400,96]), image("#3D2C2EEE","",22)],
            "children":[{"name":"Text","components":[rect(anchor=[0.5,0.5],size=[380,84]), text("Not yet! Still to eat:",28)]}]}

def hud(foods, number):
    xs = icon_xs(foods)
    return {
      "name":"Canvas",
      "components":[rect(stretch=True),
                    {"type":"UIController","Hamburger":"Hamburger" in foods,"Cake":"Cake" in foods,"Beef":"Beef" in foods,
                     "HamburgerIcon":"Hamburger Icon","CakeIcon":"Cake Icon","BeefIcon":"Beef Icon",
                     "HamburgerIconStart":"Starting Foods/Hamburger Start","CakeIconStart":"Starting Foods/Cake Start","BeefIconStart":"Starting Foods/Beef Start",
                     "Tutorial":"Tutorial","Options":"Options","Privacy":"Privacy",
                     "Ads":"Privacy/Card/Ads Row/Ads Toggle","Analytics":"Privacy/Card/Analytics Row/Analytics Toggle",
                     "ColorBlind":"Options/Card/Colour Blind Row/Colour Blind Toggle"}],
      "children":[
        food_icon("Hamburger","hamburger",xs["Hamburger"]),
        food_icon("Cake","cake",xs["Cake"]),
        food_icon("Beef","beef",xs["Beef"]),
        {"name":"Level Number","components":[rect(anchor=[0,1],pivot=[0,1],offset=[ICON_LEFT,-100],size=[200,36]), text(f"Level {number}",26,"#FFFFFF","Left")]},
        start_banner(foods),
        {"name":"Points","components":[rect(anchor=[1,1],pivot=[1,1],offset=[-20,-24],size=[170,64]), image("#00000088","",32)],
         "children":[
           {"name":"Coin","components":[rect(anchor=[0,0.5],pivot=[0,0.5],offset=[10,0],size=[46,46]), image("#FFFFFF","coin")]},
           {"name":"Text","components":[rect(anchor=[1,0.5],pivot=[1,0.5],offset=[-16,0],size=[100,48]), text("0",38,"#FFFFFF","Right")]}]},
        {"name":"Options Button","components":[rect(anchor=[1,1],pivot=[1,1],offset=[-20,-100],size=[64,64]), image("#00000088","",32),
            {"type":"UiButton","OnClick":[{"target":"/Canvas","component":"UIController","method":"ActivateOptions"}]}],
         "children":[{"name":"Gear","components":[rect(anchor=[0.5,0.5],size=[44,44]), image("#FFFFFF","gear")]}]},
        # At the top, under the level's number and the register's bar: the door and the way down to it stay in view.
        {"name":"End Of Level","active":False,"components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,-192],size=[460,100]), image("#3BB273EE","",24)],
         "children":[{"name":"Text","components":[rect(anchor=[0.5,0.5],size=[430,90]), text("Meal complete!\nWalk out of the door",30)]}]},
        register_bar(),
        door_hint(),
        tutorial(),
        options(),
        privacy(),
        {"name":"FadeScreen","active":False,"components":[rect(stretch=True), image("#000000CC"), {"type":"UiPanel"}],
         "children":[{"name":"Text","components":[rect(size=[480,80]), text("Caught!",56,"#FF5A5A")]}]},
      ]}

MOODS=[("HappyEmoji","happy"),("SadEmoji","sad"),("ScaredEmoji","scared"),("SinisterEmoji","sinister"),
       ("AngryEmoji","angry"),("SleepEmoji","sleep"),("WTFEmoji","wtf"),("CrazyEmoji","crazy")]
dump(OUT+'/templates/emoji.json', {
  "name":"Emoji","position":[0,2.55,0],
  "components":[dict([("type","Emoji")]+[(f, m.capitalize()) for f,m in MOODS])],
  "children":[{"name":m.capitalize(),"components":[{"type":"ParticleEffect","Icon":m,"Duration":1.8,"Size":76}]} for f,m in MOODS]})

def customer(pos, yaw, body="#5E60CE"):
    return {"name":"Customer","tag":"Customer","position":pos,"rotation":[0,yaw,0],
      "components":[
        {"type":"AnimationStateMachine","Bools":["Walk","Run","Sit","Eat","Hide","Fear","EatWithoutSit"],"Floats":["MoveSpeed"],
         "Triggers":["Kahrol","Drink"],"StartTrue":["Sit"]},
        {"type":"CharacterFigure","BodyColor":body,"SkinColor":"#E0AC69","LegColor":"#2B2D42","BellyChild":-1}],
      "children":[
        {"template":"emoji"},
        {"name":"Stool","position":[0,0.22,-0.05],"components":[shape("Cylinder",[0.55,0.44,0.55],"#6B4129"),{"type":"BoxCollider","Size":[0.7,0.9,0.7],"Center":[0,0.2,0.05]}]},
        {"name":"Side Table","position":[0,0.36,0.75],"components":solid("Cylinder",[0.8,0.72,0.8],"#F4EDE1")},
        {"name":"Cup","position":[0.15,0.78,0.7],"components":[shape("Cylinder",[0.14,0.14,0.14],"#FFFFFF")]}]}

dump(OUT+'/templates/player.json', {
  "name":"Player","tag":"Player",
  "components":[
    {"type":"PlayerController","FovMaterial":"/View Cone Material","HandTransform":"Hand",
     "targetPointer":"Target Pointer","targetPointer2":"Target Pointer 2","Emoji":"Emoji",
     "minSpeed":0.25,"maxSpeed":1.0,"walkSpeed":0.1,"runSpeed":0.14},
    {"type":"PlayerAnimationController"},
    {"type":"AnimationStateMachine","Bools":["Walk","Run","Sit","Eat","Hide","Fear","EatWithoutSit"],"Floats":["MoveSpeed"],"Triggers":["Drink"]},
    {"type":"soundPlayer"}]+PLAYER_STEPS+[
    {"type":"NavAgent","Radius":0.35,"Speed":3.5,"Acceleration":12,"AngularSpeed":540},
    {"type":"SphereCollider","Radius":0.35,"Center":[0,0.6,0]},
    # The hero: a bright cap and shirt and a larger build than the staff, so that from high
    # above it reads as a person; the renderer rings it on the floor.
    {"type":"CharacterFigure","BodyColor":"#FF8C1A","SkinColor":"#FFD6A5","LegColor":"#3D405B","CapColor":"#E63946","Height":1.85}],
  "children":[
    {"name":"Body","position":[0,0.75,0]},
    {"name":"Head","position":[0,1.45,0]},
    {"name":"Belly","position":[0,0.7,0.18],"components":[{"type":"BubbleDeformer"}]},
    {"name":"Hand","position":[0.35,0.9,0.3]},
    {"name":"Target Pointer","components":[{"type":"TargetPointer","Target":"/Tables/Table 1","Door":"/Door","HideDistance":2.0,"followTime":0.1}],
     "children":[{"name":"Arrow","active":False,"children":[
        {"name":"Shaft","position":[0,0.05,0.95],"components":[shape("Box",[0.18,0.04,0.5],"#FFD23F")]},
        {"name":"Head","position":[0,0.05,1.3],"rotation":[0,45,0],"components":[shape("Box",[0.32,0.04,0.32],"#FFD23F")]}]}]},
    {"name":"Target Pointer 2","active":False,"children":[{"name":"Ring","position":[0,0.03,0],"components":[shape("Cylinder",[1.3,0.02,1.3],"#3BB27388")]}]},
    {"template":"emoji"},
  ]})

dump(OUT+'/templates/door.json', {
  "name":"Door","tag":"Door","layer":2,
  "components":[{"type":"BoxCollider","IsTrigger":True,"Size":[1.6,2.0,1.0],"Center":[0,1,-0.9]}],
  "children":[
    {"name":"Frame Left","position":[-0.85,1.2,0],"components":[shape("Box",[0.2,2.4,0.3],"#4A3226")]},
    {"name":"Frame Right","position":[0.85,1.2,0],"components":[shape("Box",[0.2,2.4,0.3],"#4A3226")]},
    {"name":"Frame Top","position":[0,2.45,0],"components":[shape("Box",[1.9,0.2,0.3],"#4A3226")]},
    {"name":"Panel","position":[0,1.15,0.05],"components":[shape("Box",[1.5,2.3,0.08],"#3FA34D")]},
    {"name":"Mat","position":[0,0.01,-0.7],"components":[shape("Box",[1.6,0.02,0.9],"#2E6B34")]},
  ]})

# ---- staff ----
# Layers: the character (and the staff, which have no colliders) on 0, the trigger zones
# on 2, solid obstacles on 6. The view cones look for layer 0 and are blocked by layer 6.
CHARACTER_LAYER, ZONE_LAYER, OBSTACLE_LAYER = 0, 2, 6

def assign_layers(objects):
    """Solid colliders' objects go on the obstacle layer, trigger-only ones on the zone layer."""
    for o in objects:
        comps = [c for c in o.get("components",[]) if c.get("type") in ("BoxCollider","SphereCollider")]
        if any(not c.get("IsTrigger") for c in comps): o["layer"] = OBSTACLE_LAYER
        elif comps: o["layer"] = ZONE_LAYER
        assign_layers(o.get("children",[]))

def checkpoints(name, points):
    """Checkpoints (x, z) each with a look point (x, z): the look point is the checkpoint's first child."""
    return obj(name, children=[obj(f"Checkpoint {i+1}",[x,0,z],children=[obj("Look",[lx-x,0,lz-z])])
                               for i,((x,z),(lx,lz)) in enumerate(points)])

def cone(radius, angle):
    return {"type":"FovScript","AIScript":".","viewRadius":radius,"viewAngle":angle,
            "targetMask":[CHARACTER_LAYER],"obstacleMask":[OBSTACLE_LAYER],
            "meshResolution":0.5,"edgeResolveIterations":4,"edgeDstThreshold":0.5,"viewMeshFilter":"View Visualisation"}

def staff_member(name, pos, yaw, brain, colors, speed, radius, angle, extra_children=(), stopping=0, sounds=()):
    body, skin, legs = colors
    return obj(name, pos, [brain, cone(radius, angle),
        {"type":"AIAnimationController"},
        {"type":"AnimationStateMachine","Bools":["Walk","Run","WaiterWalk","Boxing"]}]
        + sound_events("AIAnimationController","soundPlayer",STAFF_SOUNDS+list(sounds)) + [
        {"type":"NavAgent","Speed":speed,"Acceleration":8,"AngularSpeed":360,"StoppingDistance":stopping,"Radius":0.3},
        {"type":"CharacterFigure","BodyColor":body,"SkinColor":skin,"LegColor":legs,"BellyChild":-1}],
      [{"template":"emoji"},
       # The cone is built in the staff member's own space; drawn just above the floor.
       obj("View Visualisation",[0,0.03,0],[{"type":"ProceduralMesh","Material":"/View Cone Material"}])]+list(extra_children),
      rot=[0,yaw,0], tag="AI")

def guard(name, pos, yaw, points, radius=5, angle=80, speed=1.6):
    g = staff_member(name, pos, yaw,
        {"type":"GuardAI","Emoji":"Emoji","FightParticle":"Fight","GuardCheckpointsParent":"../"+name+" Checkpoints"},
        ("#1D3557","#E0AC69","#14213D"), speed, radius, angle,
        [obj("Fight",[0,1.3,0.5],[{"type":"ParticleEffect","Icon":"angry","Duration":2.0,"Size":110,"Rise":0.2}])],
        # It stops within its reach of a checkpoint (1.0), so it stands still while it turns to
        # look; and close enough to a caught character (1.5) to box.
        stopping=0.6)
    return [g, checkpoints(name+" Checkpoints", points)]

def cook(name, pos, yaw, points, radius=4.5, angle=70, speed=1.2):
    c = staff_member(name, pos, yaw,
        {"type":"CookerAI","Emoji":"Emoji","CookerCheckPoint":"../"+name+" Checkpoints"},
        ("#F8F9FA","#F1C27D","#ADB5BD"), speed, radius, angle, sounds=COOK_SOUNDS)
    return [c, checkpoints(name+" Checkpoints", points)]

# A menu taken into a waiter's hand turns into the carry pose, Euler (-84.35, -4.94, 89.493)
# relative to the hand; the hand is turned the other way, so that the menu lies level on the
# forearm held out in front. Its two children are its own; a carried menu comes after them.
WAITER_HAND = obj("Hand",[0.32,0.86,0.36],children=[obj("Thumb"),obj("Fingers")],rot=[5.4445,-84.3455,-89.9499])

def strolls(name, points):
    """A waiter's checkpoints (x, z), raised to 1.6: a checkpoint counts as reached within 1.7,
    so the waiter stops walking about half a unit from the spot below it, where it stands."""
    return obj(name, children=[obj(f"Checkpoint {i+1}",[x,1.6,z]) for i,(x,z) in enumerate(points)])

def waiter(name, pos, yaw, points, radius=3.5, angle=60, speed=1.5):
    # It stops 0.2 short of a target: close enough to a place on a counter (1.1 high) to
    # count as within 1.7 of it.
    w = staff_member(name, pos, yaw,
        {"type":"newWaiterAI","Emoji":"Emoji","WaiterHand":"Hand","WaiterCheckpointsParent":"../"+name+" Checkpoints"},
        ("#F8F9FA","#C68642","#212529"), speed, radius, angle, [WAITER_HAND], stopping=0.2, sounds=WAITER_SOUNDS)
    return [w, strolls(name+" Checkpoints", points)]

# ---- the cash register ----
# The register's standing place is a step in front of the desk (the desk's front is at
# 0.4 on the register's own z; the character, 0.35 round, stands from 0.75 on). The mat on
# the floor there is the leaving zone, and the entering trigger lies just inside its edge:
# stepping onto the mat starts the filling, stepping off it stops the filling and sets off
# the alert, and a walk that keeps off the mat touches neither trigger.
REGISTER_SPOT_Z = 0.85
REGISTER_MAT = [1.3, 0.8]   # x by z: the leaving zone, as drawn

def cash_register(pos, yaw):
    """The cash register: its root, tagged "Yazarkasarrr", is the trigger just inside the
    mat's edge that starts the filling; the child "Leave Zone", tagged "Yazarkasarrrr", is
    the mat itself, which stops the filling and starts the alert when the character steps
    off it. The desk's front faces the register's +z."""
    mw, md = REGISTER_MAT
    return obj("Cash Register", pos,
      [{"type":"BoxCollider","IsTrigger":True,"Size":[mw-0.2,1.2,md-0.2],"Center":[0,0.6,REGISTER_SPOT_Z]},
       {"type":"YazarKasa","Filler":"/Canvas/Register Bar/Fill","ParticleObject":"Explosion"},
       {"type":"RegisterBar","Register":".","Bar":"/Canvas/Register Bar"}],
      [obj("Leave Zone",[0,0,REGISTER_SPOT_Z],
           [{"type":"BoxCollider","IsTrigger":True,"Size":[mw,1.2,md],"Center":[0,0.6,0]},
            # A gold-edged mat with a coin on it, just above the floor.
            shape("Box",[mw,0.02,md],"#C99A2E",[0,0.01,0]),
            shape("Box",[mw-0.16,0.024,md-0.16],"#FFD23F",[0,0.012,0]),
            shape("Cylinder",[0.34,0.028,0.34],"#F2B705",[0,0.014,0]),
            shape("Cylinder",[0.24,0.03,0.24],"#FFE88A",[0,0.015,0])],tag="Yazarkasarrrr"),
       obj("Desk",[0,0.5,0],solid("Box",[1.6,1.0,0.8],"#7F5539")),
       obj("Desk Top",[0,1.025,0],[shape("Box",[1.7,0.05,0.9],"#5C3D2E")]),
       obj("Till",[0,1.2,0.05],[shape("Box",[0.72,0.3,0.5],"#3A3F47"),
                                shape("Box",[0.6,0.04,0.22],"#C9CED6",[0,0.17,0.1]),
                                shape("Box",[0.46,0.22,0.05],"#2BD96B",[0,0.28,-0.16])]),
       obj("Coin Sign",[0,2.0,0],[shape("Cylinder",[0.5,0.07,0.5],"#FFD23F"),shape("Cylinder",[0.36,0.075,0.36],"#F2B705")]),
       obj("Explosion",[0,1.3,0],[{"type":"ParticleEffect","Icon":"coin","Duration":1.0,"Size":110,"Rise":1.2},
                                  shape("Sphere",[1.8,1.8,1.8],"#FF8C00AA"),
                                  shape("Sphere",[1.1,1.1,1.1],"#FFE066DD")],active=False)],
      rot=[0,yaw,0], tag="Yazarkasarrr")

# One register a level, against a side wall, its front to the room.

# ---- levels ----
# Each level is a room of its own: its width and depth, its colours, its furniture and
# décor, and what lies outside its walls (a garden, a street, a yard), so that the
# camera, which frames the whole width of the room, never looks into the void.
# The room runs from x = -w/2 to w/2 and from z = -2 (the door's wall) to d - 2.

# The level camera looks down at 68 degrees through a 38 degree view. It stands high
# enough that the nearest row of the screen, in the 9:16 portrait window, spans the room
# from wall to wall; from there it sees the whole room, and it follows the character only
# in depth, where a room is deeper than the view.
CAMERA_PITCH, CAMERA_FOV, PORTRAIT = 68.0, 38.0, 9 / 16
ROOM = {}   # the room being laid out: w, d and the camera's offset and bounds

def set_room(w, d):
    t = math.tan(math.radians(CAMERA_FOV / 2))
    near = math.radians(CAMERA_PITCH + CAMERA_FOV / 2)   # the bottom row's ray, below the horizon
    far = math.radians(CAMERA_PITCH - CAMERA_FOV / 2)
    # The bottom row's half width is its depth along the view times tan(fov/2) times the aspect.
    half_width = 1 / math.sin(near) * math.cos(math.radians(CAMERA_FOV / 2)) * t * PORTRAIT
    h = round((w / 2 + 0.3) / half_width, 2)
    ahead = h / math.tan(math.radians(CAMERA_PITCH))   # where the middle of the screen meets the floor
    z_min = round(-2.6 - h / math.tan(near), 2)          # the bottom row just below the door's wall
    z_max = round(max(z_min + 0.01, d - 2 + 0.6 - h / math.tan(far)), 2)
    ROOM.clear()
    ROOM.update(w=w, d=d, offset=[0, h, round(-ahead * 0.8, 2)], min=[0, z_min], max=[0, z_max])

def camera_for(x, z):
    """Where the level camera settles while the character stands at (x, z)."""
    o = ROOM["offset"]
    return (0.0, min(max(z + o[2], ROOM["min"][1]), ROOM["max"][1]))

HIDE_DEPTH = 0.3   # how far behind the plant's middle the hidden character crouches

def hidden_pose(px, pz):
    """The hidden pose's offset from a plant at (px, pz), and its yaw: behind the plant on
    the line from the camera (which follows the hidden character) through the plant, so
    that the leaves cover the crouching character; it faces the plant."""
    dx, dz = 0.0, HIDE_DEPTH
    for _ in range(8):
        cx, cz = camera_for(px + dx, pz + dz)
        hx, hz = px - cx, pz - cz
        n = math.hypot(hx, hz)
        dx, dz = hx / n * HIDE_DEPTH, hz / n * HIDE_DEPTH
    return [round(dx, 3), 0, round(dz, 3)], round(math.degrees(math.atan2(-dx, -dz)), 2)

PLANT_POT, PLANT_LEAVES = "#B5651D", "#3A7D44"

def plant(n, p, exit_dir=(1, 1)):
    """A potted plant to hide behind: child 0 the hidden pose, child 1 the exit point."""
    ex, ez = exit_dir
    pose, yaw = hidden_pose(p[0], p[2])
    return {"name":n,"tag":"Hide","position":p,
      "components":[{"type":"SphereCollider","IsTrigger":True,"Radius":0.95,"Center":[0,0.6,0]}],
      "children":[
        {"name":"Hidden Pose","position":pose,"rotation":[0,yaw,0]},
        {"name":"Exit","position":[1.25*ex,0,1.25*ez]},
        {"name":"Pot","position":[0,0.3,0],"components":[shape("Cylinder",[0.6,0.6,0.6],STYLE.get("pot",PLANT_POT)),{"type":"SphereCollider","Radius":0.35}]},
        {"name":"Leaves","position":[0,1.1,0],"components":[shape("Sphere",[1.1,1.1,1.1],STYLE.get("leaves",PLANT_LEAVES))]}]}

def walls(w, d, color, top, z0=-2):
    """The four walls, the door's wall low and open in its middle; a lighter cap on each
    wall's top marks the room's outline from above."""
    hx=w/2
    def wall(name, pos, size):
        return {"name":name,"position":pos,"components":solid("Box",size,color)+[shape("Box",[size[0]+0.02,0.04,size[2]+0.02],top,[0,size[1]/2,0])]}
    return [
      wall("Wall North",[0,1.25,z0+d],[w+0.4,2.5,0.4]),
      wall("Wall South Left",[-(hx+1.1)/2,0.6,z0],[hx-1.1+0.2,1.2,0.4]),
      wall("Wall South Right",[(hx+1.1)/2,0.6,z0],[hx-1.1+0.2,1.2,0.4]),
      wall("Wall West",[-hx,1.25,z0+d/2],[0.4,2.5,d]),
      wall("Wall East",[hx,1.25,z0+d/2],[0.4,2.5,d]),
    ]

def flat(name, pos, size, color, kind="Box", rot=None, layer=0):
    """Décor lying on the floor (a rug, a tile, a painted line): drawn, never in the way.
    A higher layer lies on a lower one."""
    return obj(name, [pos[0], 0.0, pos[1]], [shape(kind,[size[0],0.01,size[1]],color,[0,0.005+0.006*layer,0])], rot=rot)

def block(name, pos, size, color, top=None, y=0.0):
    """A solid piece of furniture standing on the floor: the staff's cones do not see through
    it. Raised (a machine on a counter), it is only drawn: what it stands on is in the way."""
    comps = solid("Box", size, color) if y == 0 else [shape("Box", size, color)]
    if top: comps.append(shape("Box",[size[0]+0.04,0.04,size[2]+0.04],top,[0,size[1]/2,0]))
    return obj(name, [pos[0], y + size[1]/2, pos[1]], comps)

def outside(color, extras=()):
    """What lies beyond the walls, as far as the camera can see."""
    w, d = ROOM["w"], ROOM["d"]
    return obj("Outside", None, [shape("Plane",[w+60,1,d+60],color,[0,-0.03,d/2-2])], list(extras))

def tree(name, x, z, leaves="#2D6A4F"):
    return obj(name, [x,0,z], [shape("Cylinder",[0.3,1.2,0.3],"#6B4129",[0,0.6,0]), shape("Sphere",[1.8,1.8,1.8],leaves,[0,1.6,0])])

def level(name, number, foods, floor_color, wall_color, wall_top, tables, extras, staff, register, door_pos, outside_obj, floor_extras=()):
    w, d = ROOM["w"], ROOM["d"]
    offset = ROOM["offset"]
    objs = [
      {"name":"Main Camera","position":[0, offset[1], ROOM["min"][1]],"rotation":[CAMERA_PITCH,0,0],
       "components":[{"type":"Camera","FieldOfView":CAMERA_FOV,"FarPlane":200,"Background":"#1E1B2E"},
          {"type":"FollowCamera","Target":"/Player","Offset":offset,"Smoothness":0.35,"MinBounds":ROOM["min"],"MaxBounds":ROOM["max"]}]},
      {"name":"View Cone Material","components":[{"type":"Material","Color":"#FFFFFF66"}]},
      {"name":"GameController","tag":"GameController","components":[{"type":"GameController",
         "PlayerController":"/Player","PlayerAnimationController":"/Player","UIController":"/Canvas",
         "FadeScreen":"/Canvas/FadeScreen","ObjectLists":["/Canvas/End Of Level"],
         "PointParticleTemplate":"point-particle","PointCollectorObject":"/Canvas/Points/Coin",
         "PointText":"/Canvas/Points/Text","ButtonsController":"/Buttons"},
         {"type":"LevelRecord"}]},
      {"name":"Buttons","components":[{"type":"ButtonsController","OptionsPanel":"/Canvas/Options","PrivacyPanel":"/Canvas/Privacy"}]},
      {"template":"sound-manager"},
      outside_obj,
      {"name":"Floor","position":[0,0,d/2-2],"components":[shape("Plane",[w,1,d],floor_color),{"type":"WalkableArea","Size":[w,d]}]},
      obj("Floor Decor", children=list(floor_extras)) if floor_extras else None,
      {"name":"Walls","children":walls(w,d,wall_color,wall_top)},
      {"name":"Tables","children":[table(f"Table {i+1}", p, m) for i,(p,m) in enumerate(tables)]},
      {"name":"Props","children":extras},
      {"name":"Staff","children":staff},
      register,
      {"template":"door","position":door_pos,"rotation":[0,180,0],"children":[
          # The same zone as the door's own trigger: walked onto too early, it says what is still to eat.
          obj("Hint Zone",None,[{"type":"BoxCollider","IsTrigger":True,"Size":[1.6,2.0,1.0],"Center":[0,1,-0.9]},
                                {"type":"DoorHint","Panel":"/Canvas/Door Hint","Text":"/Canvas/Door Hint/Text","UIController":"/Canvas"}])]},
      {"template":"player","position":[0,0,0]},
      hud(foods, number),
    ]
    objs = [o for o in objs if o is not None]
    with_services(objs)
    assign_layers(objs)
    return {"objects":objs}

ALL = ["Hamburger","Cake","Beef"]

# ---- Level1: the corner café ----
# A small warm café with round tables and one guard, who keeps to the back and now and
# then comes forward to look at the front tables. It teaches the whole loop: the
# hamburger at the first table (or standing at the stand in the middle), the alarm that
# follows, the plants by the door and along the walls to hide behind, and the door.
def level1():
    set_room(10, 16)
    STYLE.update(cloth="#C0392B", hem="#922B21", wood="#6B4129", seat="#D4A373", back="#BC8A5F", legs="#8B5E34",
                 round=True, pot="#B5651D", leaves="#3A7D44")
    staff = guard("Guard", [0,0,11.5], 180, [
        ((0,11.8),(0,6)), ((3.3,9.2),(0,9.2)), ((-0.6,5.6),(-3,3)), ((-1.2,12.6),(-1.2,8))], radius=4.5, angle=70)
    props = [
        counter("Serving Counter",[2.6,0.55,12.9],[4,1.1,0.8],"#8B5E34",display=dish_display("Cake",1.1,0.55)),
        block("Coffee Machine",[3.9,12.9],[0.6,0.5,0.5],"#3A3F47","#C9CED6",y=1.1),
        snack_stand("Snack Stand",[0,0,7.5],standing_menu(["Hamburger","Beef"],0)),
        plant("Plant 1",[-4.2,0,-0.9],(1,1)), plant("Plant 2",[4.2,0,-0.9],(-1,1)),
        plant("Plant 3",[-4.3,0,6.3],(1,0)), plant("Plant 4",[4.3,0,10.3],(-1,0)),
        customer([-4.1,0,12.8],90),
        block("Bookshelf",[-2.2,13.55],[2.4,1.6,0.5],"#7F5539","#9C6644"),
    ]
    floor = [flat("Rug Front",[0,3.2],[2.2,2.0],"#E9C46A"), flat("Rug Stand",[0,7.5],[2.4,2.4],"#F4A261","Cylinder")]
    garden = outside("#7FB069", [flat("Path",[0,-6],[2.2,12],"#D8C8A8"),
        tree("Tree 1",-8,-4), tree("Tree 2",8,-3), tree("Tree 3",-8.5,6,"#40916C"), tree("Tree 4",8.5,9,"#40916C"), tree("Tree 5",-7.5,15)])
    return level("Level1", 1, ["Hamburger"], "#C89F73", "#E9D8A6", "#FFF3D6",
        [([-2.4,0,3.2],  [menu(ALL,0)]),
         ([2.4,0,3.2],   [menu(["Cake","Hamburger"],0,regen=False)]),
         ([-2.4,0,9.5],  [menu(ALL,0,full=False), menu(["Beef","Cake"],0)])],
        props, staff, cash_register([4.0,0,6.8],-90), [0,0,-2.0], garden, floor)

# ---- Level2: the night diner ----
# A long diner, its far right corner walled off as a storeroom: booths along the left
# wall, a bar at the back, a guard and now a waiter, who clears eaten plates to the bar
# and brings them back refilled. The guard keeps to the middle and the back, so the cakes
# at the front tables can be had between its looks; the beef waits at the back, at the
# long table or standing at the stand by the bar, and the way back to the door passes the
# plants along the left wall.
def level2():
    set_room(10, 18)
    STYLE.update(cloth="#F4F1DE", hem="#B0B7BF", wood="#8D99AE", seat="#C8102E", back="#A4161A", legs="#6C757D",
                 round=False, pot="#EDF2F4", leaves="#2D6A4F")
    staff = (guard("Guard", [0.5,0,10.2], 180, [
                ((0,6.2),(-3,6.2)), ((1.0,13.2),(1.0,8)), ((3.0,9.6),(3,5)), ((0.3,9.0),(-3,9.0))], radius=4.5, angle=70)
             + waiter("Waiter", [0.5,0,13.6], 180, [(0.5,13.6), (1.0,5.0), (-0.4,10.2)]))
    props = [
        counter("Bar",[-2.4,0.55,14.6],[4.6,1.1,1.0],"#5E3023",zones=2),
        block("Storeroom",[3.4,13.15],[2.8,2.5,5.3],"#B23A48","#F2D0A4"),
        block("Jukebox",[1.2,15.4],[0.9,1.5,0.5],"#F77F00","#FCBF49"),
        snack_stand("Snack Stand",[-0.6,0,11.8],standing_menu(["Cake","Beef"],1)),
        plant("Plant 1",[-4.2,0,-0.9],(1,1)), plant("Plant 2",[4.2,0,-0.9],(-1,1)),
        plant("Plant 3",[-4.3,0,5.8],(1,0)), plant("Plant 4",[1.0,0,10.0],(-1,-1)),
        customer([-4.1,0,12.0],90,"#E76F51"),
    ]
    # A chequered floor: dark tiles on the lighter floor.
    tiles = [flat(f"Tile {i}-{j}",[-4.5+i,-1.5+j],[1,1],"#4A727B") for i in range(10) for j in range(18) if (i+j)%2==0]
    street = outside("#2B2D42", [flat("Kerb",[0,-3.2],[40,1.2],"#8D99AE"),
        *[flat(f"Line {k}",[-16+4*k,-6],[1.6,0.2],"#FCBF49") for k in range(9)],
        *[obj(f"Lamp {k}",[x,0,-3.6],[shape("Cylinder",[0.16,3,0.16],"#ADB5BD",[0,1.5,0]),shape("Sphere",[0.5,0.5,0.5],"#FFE066",[0,3.1,0])]) for k,x in enumerate((-7,7))]])
    return level("Level2", 2, ["Cake","Beef"], "#5C8A94", "#B23A48", "#F2D0A4",
        [([-2.6,0,3.0],  [menu(ALL,1)]),
         ([-2.6,0,8.6],  [menu(["Beef","Hamburger"],0,full=False,regen=False), menu(ALL,2)]),
         ([2.3,0,3.0],   [menu(["Cake","Hamburger","Beef"],0)])],
        props, staff, cash_register([4.0,0,7.4],-90), [0,0,-2.0], street, tiles)

# ---- Level3: the grand restaurant and its kitchen ----
# A wide dining room in front, the kitchen behind the pass at the back: the cook works
# there and looks out through the gap in the pass. A guard walks the dining room and a
# waiter serves from the pass. Every food is asked for; the beef can be had standing in
# the dining room or, past the cook, in the kitchen.
def level3():
    set_room(11, 21)
    STYLE.update(cloth="#F8F4E3", hem="#C9A227", wood="#4A2C2A", seat="#6D4C41", back="#4A2C2A", legs="#3E2723",
                 round=False, pot="#8D6E63", leaves="#386641")
    staff = (guard("Guard", [0,0,11.0], 180, [
                ((0.0,11.4),(0,6)), ((-1.0,5.0),(-5,5.0)), ((2.9,11.0),(2.9,5)), ((-1.4,12.0),(-4,9))], radius=4.5, angle=70)
             + cook("Cook", [0.8,0,16.6], 180, [((-3.8,16.0),(-3.8,12)), ((0.8,16.6),(1.3,12)), ((4.3,14.2),(4.3,10))])
             + waiter("Waiter", [1.3,0,11.6], 180, [(1.3,11.6), (-2.6,11.6), (1.5,5.0)]))
    props = [
        counter("Pass",[-2.45,0.55,12.8],[5.7,1.1,0.8],"#495057",zones=3),
        counter("Pass Right",[3.75,0.55,12.8],[3.1,1.1,0.8],"#495057",display=dish_display("Hamburger",0.6,0.55)),
        block("Stove",[-2.5,18.3],[4,1.0,0.9],"#343A40","#ADB5BD"),
        block("Fridge",[4.6,18.0],[1.1,2.0,1.2],"#DEE2E6","#F8F9FA"),
        block("Prep Table",[3.0,15.5],[1.6,1.0,0.8],"#ADB5BD","#E9ECEF"),
        snack_stand("Snack Stand",[0.6,0,10.2],standing_menu(["Beef","Cake"],0)),
        snack_stand("Snack Stand 2",[-1.2,0,15.6],standing_menu(["Beef"],0)),
        plant("Plant 1",[-4.7,0,-0.9],(1,1)), plant("Plant 2",[4.7,0,-0.9],(-1,1)),
        plant("Plant 3",[-4.8,0,6.2],(1,0)), plant("Plant 4",[4.8,0,10.6],(-1,0)),
        plant("Plant 5",[-4.8,0,14.4],(1,0)),
        customer([-4.6,0,11.4],90,"#2A9D8F"),
    ]
    kitchen = [flat(f"Kitchen Tile {i}-{j}",[-5.0+i,13.7+j],[0.96,0.96],"#CED4DA" if (i+j)%2 else "#ADB5BD") for i in range(11) for j in range(6)]
    carpet = [flat("Carpet Edge",[0,5.0],[4.9,9.3],"#C9A227"), flat("Carpet",[0,5.0],[4.6,9.0],"#9B2226",layer=1)]
    yard = outside("#9A8C7A", [flat("Steps",[0,-3.6],[3.0,2.2],"#CBC0AD"),
        *[obj(f"Crate {k}",[x,0,z],[shape("Box",[1,0.8,1],"#A0785A",[0,0.4,0]),shape("Box",[1.04,0.04,1.04],"#C8A27A",[0,0.8,0])]) for k,(x,z) in enumerate(((-7.5,16),(-7.8,17.3),(7.6,1),(7.2,14)))],
        tree("Tree 1",-8,-3,"#386641"), tree("Tree 2",8.2,-4,"#386641")])
    return level("Level3", 3, ALL, "#A3B18A", "#3A5A40", "#DAD7CD",
        [([-2.8,0,3.2],  [menu(ALL,0), menu(["Cake","Hamburger"],1,full=False)]),
         ([2.8,0,3.2],   [menu(["Cake","Beef"],0,regen=False)]),
         ([-2.8,0,9.0],  [menu(["Beef","Hamburger","Cake"],2)]),
         ([0.2,0,6.8],   [None])],
        props, staff, cash_register([4.9,0,7.2],-90), [0,0,-2.0], yard, carpet + kitchen)

dump(OUT+'/Level1.json', level1())
dump(OUT+'/Level2.json', level2())
dump(OUT+'/Level3.json', level3())


# ---- menus and result scenes ----
def button(name, label, y, method, color):
    return {"name":name,"components":[rect(anchor=[0.5,0.5],offset=[0,y],size=[360,96]), image(color,"",28),
            {"type":"UiButton","OnClick":[{"target":"/Buttons","component":"ButtonsController","method":method}]}],
            "children":[{"name":"Label","components":[rect(stretch=True), text(label,40)]}]}

def result(title, subtitle, color, win):
    buttons=[]
    y=-90
    if win:
        buttons.append(button("Next Level","Next level",y,"NextLevel","#3BB273")); y-=120
    buttons.append(button("Restart","Restart",y,"Restart","#F2A541")); y-=120
    buttons.append(button("Main Menu","Main menu",y,"MainMenu","#4D6CFA"))
    # Won: the door shuts behind the character as the scene opens, then the fanfare.
    walk_out = [{"template":"sound-manager"},
      {"name":"Walking Out","components":[{"type":"AnimationStateMachine","Bools":["Out"],"StartTrue":["Out"]},{"type":"soundPlayer"}]
        + sound_events("soundPlayer","playSound",[(["Out"],2.0,[0.05],True,"Door"),(["Out"],2.0,[0.4],True,"Win")])}] if win else []
    # The level just played, what it earned and the balance; after the last level, a win
    # also says the round of three is complete.
    summary = {"name":"Summary","components":[rect(anchor=[0.5,0.555],size=[460,96]), image("#00000040","",24)],
               "children":[{"name":"Text","components":[rect(anchor=[0.5,0.5],size=[440,84]), text("Level 1",30)]}]}
    extra = []
    if win:
        extra.append({"name":"Round Complete","active":False,"components":[rect(anchor=[0.5,0.88],size=[480,100]), image("#FFD23F","",26)],
                      "children":[{"name":"Text","components":[rect(anchor=[0.5,0.5],size=[460,90]),
                                   text("Round of three complete!\nNext: Level 1 again",30,"#3D2C2E")]}]})
    return {"objects":[
      {"name":"Main Camera","position":[0,0,-5],"components":[{"type":"Camera","Background":color}]},
      {"name":"Buttons","components":[{"type":"ButtonsController"}]}]+walk_out+[
      {"name":"Canvas","components":[rect(stretch=True),
          {"type":"ResultSummary","Text":"Summary/Text","Win":win,"RoundComplete":"Round Complete" if win else None}],"children":[
        {"name":"Title","components":[rect(anchor=[0.5,0.72],size=[500,120]), text(title,72)]},
        {"name":"Subtitle","components":[rect(anchor=[0.5,0.645],size=[500,60]), text(subtitle,30,"#FFFFFFCC")]},
        summary,
      ]+extra+buttons}]}

dump(OUT+'/Win.json', result("Delicious!","You ate it all and walked out.","#2D6A4F",True))
dump(OUT+'/Win 1.json', result("Full belly!","Nobody caught you.","#1B4965",True))
dump(OUT+'/Lose.json', result("Caught!","The staff spotted you eating.","#7F1D1D",False))
dump(OUT+'/Lose 1.json', result("Busted!","Hide after every bite.","#6A040F",False))
dump(OUT+'/Lose 2.json', result("Oops!","The staff were watching.","#5F0F40",False))

# ---- the main menu ----
MENU = "/Main Menu"
INK = "#3D2C2E"

def call(method, arg=None, target=MENU, component="MainMenu"):
    c = {"target":target,"component":component,"method":method}
    if arg is not None: c["arg"]=arg
    return c

def menu_button(name, label, anchor, offset, size, color, clicks, font=36):
    return {"name":name,"components":[rect(anchor=anchor,offset=offset,size=size), image(color,"",26), {"type":"UiButton","OnClick":clicks}],
            "children":[{"name":"Label","components":[rect(stretch=True), text(label,font)]}]}

def card_text(t, y, size=26, height=90):
    return {"name":"Text","components":[rect(anchor=[0.5,0.5],offset=[0,y],size=[420,height]), text(t,size,INK)]}

# The upgrades, one after another: what the shop shows at each state (its name, the
# icons on show and the line under them), and what the upgrade bought there gives.
UPGRADES = [
    ("Snacker",         ["hamburger"],                        "Next: Sweet Tooth"),
    ("Sweet Tooth",     ["hamburger","cake"],                 "Next: Steak Lover"),
    ("Steak Lover",     ["hamburger","cake","beef"],          "Next: Golden Appetite"),
    ("Golden Appetite", ["coin","hamburger","cake","beef"],   "Every upgrade bought!"),
]
UPGRADE_PRICES = [100, 250, 500, 1000]
UPGRADE_ICONS = ["cake", "beef", "coin"]
# An upgrade is a title for the player's appetite, shown in the shop: the levels play
# the same whatever has been bought, and the texts say no more than that.
UPGRADE_TEXTS = ["Sweet Tooth!\nA new title for your appetite.",
                 "Steak Lover!\nA new title for your appetite.",
                 "Golden Appetite!\nThe last and finest title."]

def upgrade_display(i, name, icons, line):
    step = 96
    row = [{"name":f"Icon {k+1}","components":[rect(anchor=[0.5,0.5],offset=[(k-(len(icons)-1)/2)*step,0],size=[84,84]), image("#FFFFFF",icon)]}
           for k, icon in enumerate(icons)]
    return {"name":f"Upgrade {i}","components":[rect(stretch=True)],"children":[
        {"name":"Name","components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,-70],size=[420,50]), text(name,40,INK)]},
        {"name":"Icons","components":[rect(anchor=[0.5,0.5],offset=[0,20],size=[420,90])],"children":row},
        {"name":"Next","components":[rect(anchor=[0.5,0],pivot=[0.5,0],offset=[0,112],size=[420,36]), text(line,24,"#7A6A5E")]}]}

def shop():
    buy = {"name":"Upgrade Button","components":[rect(anchor=[0.5,0],pivot=[0.5,0],offset=[0,24],size=[300,80]), image("#4D6CFA","",26),
                                                 {"type":"UiButton","OnClick":[call("Upgrade")]}],
           "children":[
             {"name":"Label","components":[rect(anchor=[0,0.5],pivot=[0,0.5],offset=[28,0],size=[110,56]), text("Buy",36,"#FFFFFF","Left")]},
             {"name":"Coin","components":[rect(anchor=[1,0.5],pivot=[1,0.5],offset=[-112,0],size=[42,42]), image("#FFFFFF","coin")]},
             {"name":"Price","components":[rect(anchor=[1,0.5],pivot=[1,0.5],offset=[-24,0],size=[84,50]), text("0",34,"#FFFFFF","Right")]}]}
    return {"name":"Shop","components":[rect(anchor=[0.5,0.47],size=[460,360]), image("#FFF6E5","",32)],
            "children":[{"name":"Title","components":[rect(anchor=[0.5,1],pivot=[0.5,1],offset=[0,-20],size=[420,44]), text("Your appetite",30,"#7A6A5E")]}]
                       +[upgrade_display(i, *u) for i, u in enumerate(UPGRADES)]+[buy]}

def not_enough():
    return dimmed("Not Enough", [card(320, [
        title("Not enough coins",-30,40),
        card_text("Eat more dishes in the\nrestaurant to earn coins.",10),
        menu_button("OK","OK",[0.5,0.5],[0,-100],[200,84],"#3BB273",[call("ClosePanel","/Canvas/Not Enough")])])])

def upgrade_dialog():
    return dimmed("Upgrade Dialog", [card(440, [
        title("Upgrade bought!",-26,44),
        {"name":"Picture","components":[rect(anchor=[0.5,0.5],offset=[0,60],size=[130,130]), image("#FFFFFF","cake")]},
        card_text("",-56,28,80),
        menu_button("Great","Great",[0.5,0.5],[0,-160],[220,84],"#3BB273",[call("ClosePanel","/Canvas/Upgrade Dialog")])])])

def menu_options():
    confirm = dimmed("Erase Confirm", [card(300, [
        title("Erase everything?",-30,40),
        card_text("Your points, upgrades and\nlevel will be lost.",10,26,70),
        menu_button("Yes","Erase",[0.5,0.5],[-100,-90],[170,84],"#D64545",[call("DeleteAllData")]),
        menu_button("No","Keep",[0.5,0.5],[100,-90],[170,84],"#3BB273",[call("ClosePanel","/Canvas/Options/Erase Confirm")])])],
        extra=[{"type":"PanelControl"}])
    return dimmed("Options", [
        card(560, [
          title("Options",-26,48),
          sound_row("/Canvas/Options/Card/Sound Row/Sound Toggle",130),
          menu_button("Privacy","Privacy",[0.5,0.5],[0,35],[380,84],"#4D6CFA",[call("PrivacyPanelState",True)]),
          menu_button("Erase","Erase all data",[0.5,0.5],[0,-65],[380,84],"#D64545",
                      [{"target":"/Canvas/Options/Erase Confirm","component":"PanelControl","method":"Open"}]),
          menu_button("Close","Close",[0.5,0.5],[0,-165],[380,84],"#6C757D",[call("OptionsPanelState",False)])]),
        confirm])

def menu_privacy():
    return dimmed("Privacy", [card(540, [
        title("Privacy",-26,48),
        card_text("Nosh uses personalised ads\nand analytics only if you say\nyes. Change your answer here\nor in the pause menu of any\nlevel. Erase all data removes\nyour progress and asks again.",70,26,220),
        menu_button("Change","Change my answer",[0.5,0.5],[0,-110],[380,84],"#4D6CFA",
                    [call("PrivacyPanelState",False), call("Open",target="/Canvas/"+CONSENT,component="ConsentDialog")]),
        menu_button("Close","Close",[0.5,0.5],[0,-210],[220,84],"#6C757D",[call("PrivacyPanelState",False)])])])

def main_menu():
    return {"objects":[
      {"name":"Main Camera","position":[0,0,-5],"components":[{"type":"Camera","Background":"#F2A541"}]},
      {"template":"sound-manager"},
      {"name":"Main Menu","components":[{"type":"MainMenu",
         "UpgradeList":[f"/Canvas/Shop/Upgrade {i}" for i in range(len(UPGRADES))],
         "UpgradeIcons":UPGRADE_ICONS,"UpgradeTexts":UPGRADE_TEXTS,"UpgradePriceList":UPGRADE_PRICES,
         "PriceText":"/Canvas/Shop/Upgrade Button/Price","PointText":"/Canvas/Balance/Text",
         "UpgradeButton":"/Canvas/Shop/Upgrade Button","YetersizBakiyeUI":"/Canvas/Not Enough",
         "UpgradeDialog":"/Canvas/Upgrade Dialog","UpgradeImage":"/Canvas/Upgrade Dialog/Card/Picture",
         "UpgradeText":"/Canvas/Upgrade Dialog/Card/Text",
         "OptionsMenu":"/Canvas/Options","PrivacyPanel":"/Canvas/Privacy"}]},
      {"name":"Canvas","components":[rect(stretch=True)],"children":[
        {"name":"Options Button","components":[rect(anchor=[0,1],pivot=[0,1],offset=[20,-24],size=[64,64]), image("#00000055","",32),
            {"type":"UiButton","OnClick":[call("OptionsPanelState",True)]}],
         "children":[{"name":"Gear","components":[rect(anchor=[0.5,0.5],size=[44,44]), image("#FFFFFF","gear")]}]},
        {"name":"Balance","components":[rect(anchor=[1,1],pivot=[1,1],offset=[-20,-24],size=[190,64]), image("#00000055","",32)],
         "children":[
           {"name":"Coin","components":[rect(anchor=[0,0.5],pivot=[0,0.5],offset=[10,0],size=[46,46]), image("#FFFFFF","coin")]},
           {"name":"Text","components":[rect(anchor=[1,0.5],pivot=[1,0.5],offset=[-18,0],size=[120,48]), text("0",38,"#FFFFFF","Right")]}]},
        {"name":"Title","components":[rect(anchor=[0.5,0.81],size=[500,150]), text("Nosh",130,INK)]},
        {"name":"Tagline","components":[rect(anchor=[0.5,0.725],size=[500,50]), text("Sneak. Eat. Don't get caught.",30,INK)]},
        shop(),
        menu_button("Start","Start",[0.5,0.15],[0,0],[360,100],"#3BB273",[call("StartGame")],44),
        not_enough(),
        upgrade_dialog(),
        menu_options(),
        menu_privacy(),
      ]}]}

dump(OUT+'/MainMenu.json', {"objects":with_services(main_menu()["objects"])})
print("ok")
