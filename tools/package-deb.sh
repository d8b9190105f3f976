#!/usr/bin/env bash
# Debian packages, built with dpkg-deb from the self-contained published folders (no .NET needed where they run):
#   dist/scopa_VERSION_amd64.deb         the game: /usr/lib/scopa, the command scopa, menu entry, icons, AppStream
#   dist/scopa-server_VERSION_amd64.deb  the server: /usr/lib/scopa-server, scopa-server.service (user
#                                        scopa-server, data in /var/lib/scopa-server, /etc/default/scopa-server)
#
#   tools/package-deb.sh [game|server|all] [--no-r2r] [--maintainer "NAME <ADDRESS>"] [--appstream-id ID]
#     (default all; then lintian on each when installed)
#
# The maintainer (both packages' control and changelog) and the game's AppStream id (its metainfo, the names of
# the metainfo and desktop files) are chosen here, at build time; the defaults below are placeholders for a
# publisher to replace. The environment variables SCOPA_DEB_MAINTAINER and SCOPA_APPSTREAM_ID set them too.
set -euo pipefail
cd "$(dirname "$0")/.."

usage='usage: tools/package-deb.sh [game|server|all] [--no-r2r] [--maintainer "NAME <ADDRESS>"] [--appstream-id ID]'
what=all r2r=true
maintainer=${SCOPA_DEB_MAINTAINER:-"The Scopa developers <packages@scopagame.org>"}
appid=${SCOPA_APPSTREAM_ID:-org.scopagame.Scopa}
while [ $# -gt 0 ]; do
  case "$1" in game|server|all) what=$1 ;; --no-r2r) r2r=false ;;
    --maintainer|--appstream-id)
      [ $# -ge 2 ] || { echo "$1 needs a value" >&2; echo "$usage" >&2; exit 2; }
      if [ "$1" = --maintainer ]; then maintainer=$2; else appid=$2; fi
      shift ;;
    *) echo "$usage" >&2; exit 2 ;; esac
  shift
done
# Debian's Maintainer field: a name and an address in angle brackets.
if ! [[ $maintainer =~ ^[^\<\>]*[^\<\>\ ]\ \<[^\<\>@\ ]+@[^\<\>@\ ]+\>$ ]]; then
  echo "--maintainer must be \"NAME <ADDRESS>\", not \"$maintainer\"" >&2; exit 2
fi
# AppStream ids are reverse domain names: at least three parts, letters, digits and _ only, no part starting with a digit.
if ! [[ $appid =~ ^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*){2,}$ ]]; then
  echo "--appstream-id must be a reverse domain name like org.example.Scopa, not \"$appid\"" >&2; exit 2
fi
meta=deploy/debian/scopa.metainfo.xml
version=$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$meta" | head -1)
# The packaging's own revision after the program's version.
debversion=$version-1
out=dist
mkdir -p "$out"
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT

# Modes as Debian wants them, the packaging files every package has, and the build.
finish() {
  local root=$1 name=$2
  install -d "$root/usr/share/doc/$name"
  install -m 0644 deploy/debian/copyright "$root/usr/share/doc/$name/copyright"
  printf '%s (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' "$name" "$debversion" "$version" "$maintainer" \
    "$(date -R -u -d "$(sed -n 's/.*<release version="[^"]*" date="\([^"]*\)".*/\1/p' "$meta" | head -1)")" \
    | gzip -9n >"$root/usr/share/doc/$name/changelog.Debian.gz"
  find "$root" -type d -exec chmod 0755 {} +
  find "$root" -type f -exec chmod 0644 {} +
  # Executables: the app hosts and the maintainer scripts (shared libraries stay 0644).
  find "$root" -type f ! -name '*.so*' -exec sh -c 'head -c4 "$1" | grep -q ELF' _ {} \; -exec chmod 0755 {} +
  find "$root" -type f \( -name '*.so' -o -name '*.so.*' -o -perm -0100 \) -exec sh -c 'head -c4 "$1" | grep -q ELF' _ {} \; \
    -exec strip --strip-unneeded --remove-section=.comment --remove-section=.note {} + 2>/dev/null || true
  for s in postinst prerm postrm; do [ -f "$root/DEBIAN/$s" ] && chmod 0755 "$root/DEBIAN/$s"; done
  (cd "$root" && find . -path ./DEBIAN -prune -o -path ./etc -prune -o -type f -print | sed 's|^\./||' | sort | xargs md5sum) >"$root/DEBIAN/md5sums"
  chmod 0644 "$root/DEBIAN/md5sums" "$root/DEBIAN/control"
  [ -f "$root/DEBIAN/conffiles" ] && chmod 0644 "$root/DEBIAN/conffiles"
  local deb="$out/${name}_${debversion}_amd64.deb"
  dpkg-deb --build --root-owner-group -Zxz "$root" "$deb" >/dev/null
  echo "$deb"
  if command -v lintian >/dev/null; then lintian --fail-on error,warning "$deb"; fi
}

control() {
  local name=$1 section=$2 depends=$3 recommends=$4 summary=$5 description=$6 root=$7
  install -d "$root/DEBIAN"
  {
    echo "Package: $name"
    echo "Version: $debversion"
    echo "Architecture: amd64"
    echo "Maintainer: $maintainer"
    echo "Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)"
    echo "Depends: $depends"
    [ -n "$recommends" ] && echo "Recommends: $recommends"
    echo "Section: $section"
    echo "Priority: optional"
    echo "Description: $summary"
    echo "$description" | fold -s -w 78 | sed 's/^/ /; s/ *$//'
  } >"$root/DEBIAN/control"
}

# The .NET runtime's own needs (libicu for cultures, libssl for TLS to a database on another host).
runtime="libc6 (>= 2.27), libgcc-s1, libstdc++6, zlib1g, libicu72 | libicu71 | libicu67, libssl3 | libssl1.1"

if [ "$what" != server ]; then
  root="$stage/scopa"
  dotnet publish src/Scopa.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=$r2r \
    -o "$root/usr/lib/scopa" --nologo -v quiet
  install -d "$root/usr/games" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/man/man6"
  ln -s ../lib/scopa/scopa "$root/usr/games/scopa"
  "$root/usr/lib/scopa/scopa" --write-icons "$root/usr/share/icons/hicolor" >/dev/null
  sed -e 's|^Exec=.*|Exec=/usr/games/scopa|' deploy/debian/scopa.desktop >"$root/usr/share/applications/$appid.desktop"
  sed -e "s|@APPSTREAM_ID@|$appid|g" "$meta" >"$root/usr/share/metainfo/$appid.metainfo.xml"
  gzip -9n <deploy/debian/scopa.6 >"$root/usr/share/man/man6/scopa.6.gz"
  install -d "$root/usr/share/lintian/overrides"
  install -m 0644 deploy/debian/scopa.lintian-overrides "$root/usr/share/lintian/overrides/scopa"
  control scopa games "$runtime, libgl1, libx11-6, libx11-xcb1, libxcursor1, libxrandr2, libxinerama1, libxi6, libxext6, libxrender1" \
    "libglx-mesa0, libgl1-mesa-dri, libasound2, xdg-utils" "Italian card game of sweeps" \
    "Scopa is played with a 40-card Italian deck: two-player and four-player partnership matches against the computer or online through a game server, with a lobby, challenges, friends, chat and high scores, in English, Italian, Spanish and Portuguese." "$root"
  finish "$root" scopa
fi

if [ "$what" != game ]; then
  root="$stage/scopa-server"
  dotnet publish src/Scopa.Server -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=$r2r \
    -o "$root/usr/lib/scopa-server" --nologo -v quiet
  install -d "$root/usr/bin" "$root/lib/systemd/system" "$root/etc/default" "$root/usr/share/man/man8" "$root/DEBIAN"
  ln -s ../lib/scopa-server/Scopa.Server "$root/usr/bin/scopa-server"
  install -m 0644 deploy/debian/scopa-server.service "$root/lib/systemd/system/scopa-server.service"
  install -m 0644 deploy/debian/scopa-server.default "$root/etc/default/scopa-server"
  echo /etc/default/scopa-server >"$root/DEBIAN/conffiles"
  gzip -9n <deploy/debian/scopa-server.8 >"$root/usr/share/man/man8/scopa-server.8.gz"
  for s in postinst prerm postrm; do install -m 0755 "deploy/debian/scopa-server.$s" "$root/DEBIAN/$s"; done
  install -d "$root/usr/share/lintian/overrides"
  install -m 0644 deploy/debian/scopa-server.lintian-overrides "$root/usr/share/lintian/overrides/scopa-server"
  control scopa-server net "$runtime, adduser, init-system-helpers (>= 1.54~)" "postgresql-client" "Scopa game server" \
    "The game server of the Scopa card game: accounts, lobby, matches refereed with the game's rules, chat, push notices and high scores, kept in SQLite or PostgreSQL. Runs under systemd as its own user, with /healthz, /readyz and Prometheus metrics." "$root"
  finish "$root" scopa-server
fi
