#!/usr/bin/env bash
# Builds the game for linux-x64 as one self-contained folder (no .NET needed on the player's machine) and packs it
# into dist/scopa-VERSION-linux-x64.tar.gz with a desktop entry, the icon at the freedesktop sizes and an install
# script for one user (~/.local/share/applications, ~/.local/share/icons, the program in ~/.local/share/scopa-app).
#
#   tools/package.sh            # publish, pack
#   tools/package.sh --no-r2r   # without ReadyToRun (smaller, slower to start)
# Any other option is refused (status 2) before anything is built.
set -euo pipefail
cd "$(dirname "$0")/.."

r2r=true
for arg in "$@"; do
  case "$arg" in
    --no-r2r) r2r=false ;;
    -h|--help) echo "usage: tools/package.sh [--no-r2r]"; exit 0 ;;
    *) echo "package: unknown option $arg" >&2; echo "usage: tools/package.sh [--no-r2r]" >&2; exit 2 ;;
  esac
done

out=dist
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
app="$stage/scopa"

dotnet publish src/Scopa.Desktop -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=$r2r -o "$app/lib" --nologo -v quiet

version=$("$app/lib/scopa" --version | awk '{print $2}' | cut -d+ -f1)
[ -n "$version" ] || { echo "package: the published build did not start" >&2; exit 1; }

"$app/lib/scopa" --write-icons "$app/icons/hicolor" >/dev/null

cp deploy/debian/scopa.desktop "$app/scopa.desktop"

cat > "$app/install.sh" <<'EOF'
#!/usr/bin/env bash
# Installs Scopa for the current user. Run again to update; uninstall.sh removes it.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/scopa-app" "$data/applications" "$HOME/.local/bin"
rm -rf "$data/scopa-app/lib"
cp -r "$here/lib" "$data/scopa-app/lib"
mkdir -p "$data/icons"
cp -r "$here/icons/hicolor" "$data/icons/"
ln -sf "$data/scopa-app/lib/scopa" "$HOME/.local/bin/scopa"
sed "s|^Exec=.*|Exec=$data/scopa-app/lib/scopa|" "$here/scopa.desktop" > "$data/applications/scopa.desktop"
cp "$here/uninstall.sh" "$data/scopa-app/uninstall.sh"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Scopa installed: $data/scopa-app (menu entry and icon added; command: ~/.local/bin/scopa)"
echo "Uninstall: $data/scopa-app/uninstall.sh"
case ":$PATH:" in
  *":$HOME/.local/bin:"*) ;;
  *) echo "Note: ~/.local/bin is not on your PATH, so the command scopa is not found yet. Add this line to ~/.profile"
     echo "(or ~/.bashrc) and open a new terminal, or run $data/scopa-app/lib/scopa directly:"
     echo '  export PATH="$HOME/.local/bin:$PATH"' ;;
esac
EOF

cat > "$app/uninstall.sh" <<'EOF'
#!/usr/bin/env bash
# Removes Scopa installed for the current user; the player's own data (settings, results) is kept.
set -euo pipefail
data="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -rf "$data/scopa-app/lib" "$data/scopa-app/uninstall.sh"
rmdir "$data/scopa-app" 2>/dev/null || true
rm -f "$data/applications/scopa.desktop" "$HOME/.local/bin/scopa"
find "$data/icons/hicolor" -path '*/apps/scopa.png' -delete 2>/dev/null || true
# The size folders the install made, once empty, go too (never a folder that still holds another program's icon).
find "$data/icons/hicolor" -mindepth 1 -depth -type d -empty -delete 2>/dev/null || true
# A theme left with no icons at all keeps only its cache: both go, and the folders above them when empty.
if [ -d "$data/icons/hicolor" ] && [ -z "$(find "$data/icons/hicolor" -mindepth 1 -type d -print -quit)" ]; then
  rm -f "$data/icons/hicolor/icon-theme.cache"
fi
rmdir "$data/icons/hicolor" 2>/dev/null || true
rmdir "$data/icons" "$data/applications" 2>/dev/null || true
echo "Scopa removed (your data in $data/Scopa is kept)"
EOF
chmod +x "$app/install.sh" "$app/uninstall.sh"

mkdir -p "$out"
tarball="$out/scopa-$version-linux-x64.tar.gz"
tar -C "$stage" -czf "$tarball" scopa
echo "$tarball"
