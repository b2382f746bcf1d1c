{
  "Name": "ui_login",
  "Layer": "UI",
  "Rect": { "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "Position": [0, 0], "Size": [48, 48] },
  "Components": [],
  "Children": []
}
