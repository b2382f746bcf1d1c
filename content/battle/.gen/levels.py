# Writes the twelve battle levels (models/s40*.yaml): ground, field, props scattered by a fixed seed per level,
# far landmarks, and for the mounted ones the two leapfrogging strips "Cameras/Camera0" and "Camera1".
# Run: python3 content/battle/.gen/levels.py
import random, os
OUT=os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'models')

def fmt(v):
    if isinstance(v,(list,tuple)): return '['+', '.join(fmt(x) for x in v)+']'
    if isinstance(v,float): return ('%.2f'%v).rstrip('0').rstrip('.')
    return str(v)

def node(name, **kw):
    parts=[]
    for k,v in kw.items():
        parts.append(f'{k}: {fmt(v)}')
    return f'  - {name}: {{ ' + ', '.join(parts) + ' }'

# The water of the river levels: nothing is set down in it.
WATER=None

def scatter(rng, count, xr, zr, avoid=(-12,12,-6,7)):
    pts=[]
    tries=0
    while len(pts)<count and tries<5000:
        tries+=1
        x=rng.uniform(*xr); z=rng.uniform(*zr)
        if avoid[0]<x<avoid[1] and avoid[2]<z<avoid[3]: continue
        if WATER and WATER[0]<z<WATER[1]: continue
        if any((x-a)**2+(z-b)**2<6 for a,b in pts): continue
        pts.append((x,z))
    return pts

def props(rng, pieces, count, xr, zr, prefix, indent='', avoid=(-12,12,-6,7), scale=(0.8,1.3)):
    lines=[]
    for i,(x,z) in enumerate(scatter(rng,count,xr,zr,avoid)):
        p=rng.choice(pieces)
        s=round(rng.uniform(*scale),2)
        lines.append(indent+node(f'{prefix}_{i}', piece=p, at=[round(x,1),0,round(z,1)], turn=rng.randint(0,359), scale=s))
    return lines

BIOMES={
 'land': dict(near=['town_shrub','town_rocks'], ground='sand', patch='earth_packed', rim='earth_dry', props=['town_saguaro','town_shrub','town_rocks','town_prickly','town_boulder'], far=['town_mesa','town_butte']),
 'forest': dict(near=['town_shrub','town_boulder'], ground='grass', patch='earth_worn', rim='grass_dark', props=['battle_pine','battle_pine','town_shrub','town_boulder'], far=['battle_pine']),
 'snow': dict(near=['town_boulder'], ground='snow', patch='snow_shade', rim='snow_shade', props=['battle_pine_snow','battle_pine_snow','town_boulder'], far=['battle_pine_snow']),
 'desert': dict(near=['town_rocks','battle_bones'], ground='dune', patch='sand', rim='dune_shade', props=['town_saguaro','battle_bones','town_rocks','town_prickly'], far=['battle_dune','town_butte']),
 'river': dict(near=['town_reeds','town_shrub'], ground='grass', patch='earth_packed', rim='earth_dry', props=['town_reeds','town_shrub','town_boulder','battle_pine'], far=['battle_pine','town_butte']),
 'barn': dict(near=['barrel'], ground='plank_dark', patch='plank', rim='plank_dark', props=['battle_crates','barrel'], far=['battle_crates']),
 'town': dict(near=['barrel','town_shrub'], ground='sand', patch='earth_packed', rim='earth_worn', props=['battle_crates','town_shrub','barrel','battle_fence'], far=['town_mesa']),
}

def patches(rng,b,count,xr,zr,prefix,indent=''):
    out=[]
    for i in range(count):
        x=rng.uniform(*xr); z=rng.uniform(*zr)
        out.append(indent+node(f'{prefix}_{i}', cylinder=[round(rng.uniform(1.5,4),1),0.01], sides=9, color=b['rim'], at=[round(x,1),-0.028,round(z,1)], scale=[round(rng.uniform(1.2,2.2),2),1,1]))
    return out

def header(desc):
    return [f'# {desc}', 'color: sand', 'nodes:']

def far_ring(rng, b, lines, zmin=-150, zmax=-70, count=10):
    for i in range(count):
        x=rng.uniform(-160,160); z=rng.uniform(zmin,zmax)
        p=rng.choice(b['far'])
        s=round(rng.uniform(1.6,3.0) if p.startswith('battle_pine') else rng.uniform(0.7,1.3),2)
        lines.append(node(f'far_{i}', piece=p, at=[round(x,1),0,round(z,1)], turn=rng.randint(0,359), scale=s))

def standing(name, biome, desc, seed, extra=None):
    global WATER
    WATER=(-21,-7) if biome=='river' else None
    rng=random.Random(seed); b=BIOMES[biome]
    L=header(desc)
    L.append(node('ground', plane=[700,700], color=b['ground'], at=[0,-0.03,0]))
    L.append(node('field', plane=[28,13], color=b['patch'], at=[0,-0.015,0]))
    L.append(node('field_rim', plane=[30,15], color=b['rim'], at=[0,-0.02,0]))
    if extra: L+=extra(rng)
    L+=patches(rng,b,14,(-40,40),(-40,-7),'patch')
    L+=props(rng,b['props'],30,(-40,40),(-45,-7),'back',avoid=(-99,99,-7,99))
    L+=props(rng,b['near'],6,(-22,22),(8,10.5),'near',avoid=(-99,99,-99,8),scale=(0.35,0.5))
    L+=props(rng,b['props'],10,(-30,-13),(-6,10),'left',avoid=(-12,12,-99,99))
    L+=props(rng,b['props'],10,(13,30),(-6,10),'right',avoid=(-12,12,-99,99))
    far_ring(rng,b,L)
    write(name,L)

def mounted(name, biome, desc, seed, extra=None):
    global WATER
    WATER=(-23,-9) if biome=='river' else None
    rng=random.Random(seed); b=BIOMES[biome]
    L=header(desc)
    L.append(node('ground', plane=[700,700], color=b['ground'], at=[0,-0.05,0]))
    far_ring(rng,b,L,zmin=-160,zmax=-90,count=12)
    L.append('  - Cameras:')
    L.append('      keep: true')
    L.append('      children:')
    for c,x in (('Camera0',0),('Camera1',-98)):
        L.append(f'        - {c}:')
        L.append('            keep: true')
        L.append(f'            at: [{x}, 0, 0]')
        L.append('            children:')
        ind='            '
        L.append(ind+node('trail', plane=[98,9], color=b['patch'], at=[0,-0.02,0]).replace('  - ','  - ',1))
        L.append(ind+node('trail_rim_near', plane=[98,1.2], color=b['rim'], at=[0,-0.025,5.1]))
        L.append(ind+node('trail_rim_far', plane=[98,1.2], color=b['rim'], at=[0,-0.025,-5.1]))
        if extra: L+=[ind+l for l in extra(rng)]
        L+=props(rng,b['props'],22,(-48,48),(-45,-7),'back',indent=ind,avoid=(-99,99,-7,99))
        L+=props(rng,b['near'],6,(-48,48),(7,10),'near',indent=ind,avoid=(-99,99,-99,7),scale=(0.35,0.5))
        L+=patches(rng,b,10,(-48,48),(-30,-6),'patch',indent=ind)
    write(name,L)

def write(name,L):
    with open(os.path.join(OUT,name+'.yaml'),'w') as f: f.write('\n'.join(L)+'\n')

def river(rng):
    return [node('river_bank', plane=[700,12], color='earth_dry', at=[0,-0.026,-14]),
            node('river', plane=[700,8], color='river', at=[0,-0.02,-14], shader='Dustwell/Water'),
            node('river_deep', plane=[700,3], color='river_deep', at=[0,-0.016,-14], shader='Dustwell/Water'),
            node('jetty', piece='town_jetty', at=[18,0,-10], turn=180)]

def river_strip(rng):
    return [node('river_bank', plane=[98,12], color='earth_dry', at=[0,-0.026,-16]),
            node('river', plane=[98,8], color='river', at=[0,-0.02,-16], shader='Dustwell/Water'),
            node('river_deep', plane=[98,3], color='river_deep', at=[0,-0.016,-16], shader='Dustwell/Water')]

def town(rng):
    out=[]
    xs=[-20,-10,0,10,20]
    builds=['saloon','b10101','b10201','b10301','b10401']
    for i,(x,p) in enumerate(zip(xs,builds)):
        out.append(node(f'house_{i}', piece=p, at=[x,0,-17], turn=0))
    out.append(node('street', plane=[80,8], color='earth_worn', at=[0,-0.018,-11]))
    out.append(node('tower', piece='town_water_tower', at=[-30,0,-8]))
    out.append(node('mill', piece='town_windmill', at=[31,0,-12]))
    return out

def town_strip(rng):
    out=[]
    for i,x in enumerate([-40,-24,-8,8,24,40]):
        p=['saloon','b10101','b10201','b10301','b10401','b10501'][i]
        out.append(node(f'house_{i}', piece=p, at=[x,0,-16]))
    out.append(node('street', plane=[98,7], color='earth_worn', at=[0,-0.018,-10.5]))
    return out

def barn(rng):
    out=[node('floor', box=[40,0.2,26], at=[0,-0.2,-3], color='plank'),
         node('back_wall', box=[42,9,0.5], at=[0,0,-16], color='wood_dark'),
         node('left_wall', box=[0.5,9,26], at=[-20,0,-3], color='wood'),
         node('right_wall', box=[0.5,9,26], at=[20,0,-3], color='wood'),
         node('beam', box=[42,0.5,0.6], at=[0,7.5,-15.4], color='plank_dark'),
         node('hay_1', box=[3,1.4,1.6], at=[-14,0,-13], color='straw'),
         node('hay_2', box=[3,1.4,1.6], at=[-14,1.4,-13.2], color='straw_dark'),
         node('hay_3', box=[3,1.4,1.6], at=[15,0,-12.5], color='straw'),
         node('crates_1', piece='battle_crates', at=[-16,0,2]),
         node('crates_2', piece='battle_crates', at=[16,0,-2], turn=180),
         node('lamp_1', piece='hanging_lamp', at=[-8,6,-10]),
         node('lamp_2', piece='hanging_lamp', at=[8,6,-10]),
         node('door', box=[6,6,0.3], at=[0,0,-15.7], color='window_glow', shader='Dustwell/Unlit'),
         node('door_frame_l', box=[0.4,6.4,0.5], at=[-3.2,0,-15.6], color='plank_dark'),
         node('door_frame_r', box=[0.4,6.4,0.5], at=[3.2,0,-15.6], color='plank_dark'),
         node('door_lintel', box=[6.8,0.4,0.5], at=[0,6.2,-15.6], color='plank_dark'),
         node('loft', box=[40,0.4,5], at=[0,5.4,-13.2], color='plank'),
         node('loft_hay', box=[10,1.2,3], at=[-12,5.8,-13.5], color='straw'),
         node('loft_hay_2', box=[7,1,3], at=[13,5.8,-13.5], color='straw_dark'),
         node('wagon_wheel', cylinder=[1.1,0.15], sides=12, turn=[90,0,0], at=[9,1.1,-15.4], color='wood_dark'),
         node('barrels_1', piece='barrel', at=[-9,0,-14]),
         node('barrels_2', piece='barrel', at=[-8,0,-13.2]),
         node('crates_3', piece='battle_crates', at=[11,0,-12.5], turn=30)]
    for i,x in enumerate([-18,-12,-6,6,12,18]):
        out.append(node(f'post_{i}', box=[0.5,9,0.5], at=[x,0,-15.3], color='plank_dark'))
    for i in range(10):
        out.append(node(f'seam_{i}', box=[40,0.02,0.1], at=[0,0,round(-15+i*2.6,1)], color='plank_dark'))
    return out

standing('s4001','barn','A battle inside a great barn: plank floor, hay bales and crates, lamps hanging from the beams.',1,barn)
standing('s4004','town',"A battle on a small town's main street, the saloon and the shops behind the fighters.",4,town)
standing('s4007','land','A battle on the open prairie: trodden earth among saguaros and rocks, mesas on the horizon.',7)
standing('s4008','forest','A battle in a forest clearing ringed by pines.',8)
standing('s4009','snow','A battle on a snowfield among snowy pines.',9)
standing('s4010','desert','A battle among desert dunes with saguaros and bleached bones.',10)
standing('s4012','river','A battle on a river meadow, a jetty on the far bank.',12,river)
mounted('s4002','land','A mounted battle on the prairie: the trail and its saguaros run past the riders.',2)
mounted('s4003','forest','A mounted battle on a forest trail.',3)
mounted('s4005','snow','A mounted battle across a snowfield.',5)
mounted('s4006','town','A mounted battle down a small town\'s street.',6,town_strip)
mounted('s4011','river','A mounted battle along a river.',11,river_strip)
